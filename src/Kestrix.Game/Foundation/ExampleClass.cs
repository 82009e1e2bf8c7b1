using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Foundation;

public static class ExampleClass
{
    /// <summary>
    /// Copies a render texture into a new readable texture of its size; the caller owns it. The engine reads
    /// the render texture directly, so there is no active render target to switch and restore.
    /// </summary>
    public static Texture2D GetRTPixels(RenderTexture renderTexture)
    {
        var texture = new Texture2D(renderTexture.Width, renderTexture.Height);
        if (Renderer.Backend.ReadPixels(renderTexture, out var rgba)) texture.SetPixels(rgba, renderTexture.Width, renderTexture.Height);
        texture.Apply();
        return texture;
    }
}
