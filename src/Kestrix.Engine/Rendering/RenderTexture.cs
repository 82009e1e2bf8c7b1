namespace Kestrix.Engine.Rendering;

/// <summary>A texture a camera renders into. The backend owns the GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
    }

    /// <summary>Set by the backend once it has rendered into this texture at least once.</summary>
    public bool HasContent { get; internal set; }

    internal object? BackendHandle { get; set; }

    public static void MarkRendered(RenderTexture rt) => rt.HasContent = true;

    /// <summary>Backend data (GPU handles); engine code never reads it.</summary>
    public object? Handle { get => BackendHandle; set => BackendHandle = value; }

    public void Release() => Renderer.Backend.ReleaseRenderTexture(this);
}
