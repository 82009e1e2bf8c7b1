namespace Kestrix.Engine.Rendering;

/// <summary>What a window backend implements to draw the scene.</summary>
public interface IRenderBackend
{
    /// <summary>Draws every active camera's view, then the canvases, into the window.</summary>
    void RenderFrame();

    /// <summary>Draw calls issued by the last <see cref="RenderFrame"/>.</summary>
    int DrawCalls { get; }

    /// <summary>Reads a render texture's pixels as RGBA rows from the top. Returns false when nothing can be read.</summary>
    bool ReadPixels(RenderTexture source, out byte[] rgba);

    /// <summary>Saves the last frame as PNG. Returns false (with the reason logged) on failure.</summary>
    bool SaveScreenshot(string path);

    void ReleaseRenderTexture(RenderTexture rt);

    /// <summary>
    /// Sends <paramref name="mesh"/> to the GPU at the next frame, drawn or not yet: a scene's meshes go up as it
    /// is built, not one by one in the frames in which each object first shows.
    /// </summary>
    void Prepare(Mesh mesh) { }

    /// <summary>Meshes and textures held on the GPU; buffers of collected owners are freed first.</summary>
    GpuCounts GpuResources() => default;

    /// <summary>What is held on the GPU, one name each ("mesh NAME", "texture NAME", "image PATH", "target NAME"), for telling what a reload left.</summary>
    IReadOnlyList<string> GpuResourceNames() => Array.Empty<string>();
}
