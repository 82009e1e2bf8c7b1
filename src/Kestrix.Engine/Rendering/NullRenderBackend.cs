/*
 * Keeps frame and draw counts without a GPU: RenderFrame walks the active cameras and renderers,
 * and pixel reads return blank data.
 */
namespace Kestrix.Engine.Rendering;

/// <summary>A renderer that draws nothing: headless runs and tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public int DrawCalls { get; private set; }

    public void RenderFrame()
    {
        FramesRendered++;
        // Count what a real backend would draw, so headless benchmarks can report it.
        int calls = 0;
        var cams = Camera.Active;
        var renderers = MeshRenderer.Active;
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // Counted per camera, so a mesh seen by two cameras adds two; layer 5 needs mask
                // bit 32.
                if (r.Mesh != null && r.Material != null && (cam.CullingMask & (1 << r.GameObject.Layer)) != 0) calls++;
            }
            // Sets HasContent even when no renderer matched the mask.
            if (cam.TargetTexture != null) RenderTexture.MarkRendered(cam.TargetTexture);
        }
        DrawCalls = calls;
    }

    public bool ReadPixels(RenderTexture source, out byte[] rgba)
    {
        // New arrays are zeroed; a 2 by 2 texture gives 16 bytes, which ReadRenderTexture then
        // copies.
        rgba = new byte[source.Width * source.Height * 4];
        return true;
    }

    public bool SaveScreenshot(string path)
    {
        Storage.Log.Error($"{path}: no screenshot in headless mode");
        return false;
    }

    /// <summary>
    /// This backend creates no handle, so there is nothing to free.
    /// </summary>
    public void ReleaseRenderTexture(RenderTexture rt) { }
}
