namespace Kestrix.Engine.Rendering;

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
