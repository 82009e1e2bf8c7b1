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

/// <summary>
/// GPU buffers, and how many of them belong to kept assets: a content image (one per file) or a shared render
/// object goes up on its first draw and stays as long as its asset, so those grow as more is seen; the rest
/// belong to a scene and go with it.
/// </summary>
public readonly record struct GpuCounts(int Meshes, int Textures, int KeptMeshes, int KeptTextures);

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
                if (r.Mesh != null && r.Material != null && (cam.CullingMask & (1 << r.GameObject.Layer)) != 0) calls++;
            }
            if (cam.TargetTexture != null) RenderTexture.MarkRendered(cam.TargetTexture);
        }
        DrawCalls = calls;
    }

    public bool ReadPixels(RenderTexture source, out byte[] rgba)
    {
        rgba = new byte[source.Width * source.Height * 4];
        return true;
    }

    public bool SaveScreenshot(string path)
    {
        Storage.Log.Error($"{path}: no screenshot in headless mode");
        return false;
    }

    public void ReleaseRenderTexture(RenderTexture rt) { }
}

/// <summary>The backend in use, set by the host, and what lives as long as it does.</summary>
public static class Renderer
{
    private static IRenderBackend _backend = new NullRenderBackend();
    private static readonly Dictionary<object, object> Cache = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<object> Kept = new(ReferenceEqualityComparer.Instance);

    static Renderer() => StaticReset.Register(static () => Backend = new NullRenderBackend());

    /// <summary>Setting a new backend starts a new renderer: everything made for the old one is dropped.</summary>
    public static IRenderBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            Cache.Clear();
            Kept.Clear();
        }
    }

    /// <summary>Asks the backend to have <paramref name="mesh"/> on the GPU by the next frame.</summary>
    public static void Prepare(Mesh mesh) => _backend.Prepare(mesh);

    /// <summary>Shared meshes, materials and textures made so far (leak checks).</summary>
    public static int CachedCount => Cache.Count;

    /// <summary>True for a shared mesh, material or texture made through the cache.</summary>
    public static bool IsKept(object o) => Kept.Contains(o);

    internal static T Cached<T>(RenderCached<T> key, Func<T> make) where T : class
    {
        if (!Cache.TryGetValue(key, out var value))
        {
            value = make();
            Cache[key] = value;
            Kept.Add(value);
        }
        return (T)value;
    }

    /// <summary>Copies a render texture into a new readable texture the caller owns.</summary>
    public static Texture2D ReadRenderTexture(RenderTexture rt)
    {
        var tex = new Texture2D(rt.Width, rt.Height);
        if (Backend.ReadPixels(rt, out var rgba)) tex.SetPixels(rgba, rt.Width, rt.Height);
        return tex;
    }
}

/// <summary>
/// A mesh, material or texture the game shares between objects, made on first use and kept for the lifetime
/// of the renderer: a new renderer (a new host) makes its own, so nothing drawn by one run leaks into the next.
/// </summary>
public sealed class RenderCached<T> where T : class
{
    private readonly Func<T> _make;

    public RenderCached(Func<T> make) => _make = make;

    public T Value => Renderer.Cached(this, _make);
}
