using System.Runtime.CompilerServices;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Raylib_cs;
using Texture2D = Kestrix.Engine.Rendering.Texture2D;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// GPU sides of engine textures: readable textures uploaded from their pixels or image file (again when
/// their version changes), render textures created at their size. Freed when released or collected.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class TexEntry
    {
        public readonly WeakReference<Texture2D> Owner;
        public Raylib_cs.Texture2D Gpu;
        public int Version = int.MinValue;
        public bool Loaded;
        public bool Failed;

        public TexEntry(Texture2D owner) => Owner = new WeakReference<Texture2D>(owner);
    }

    /// <summary>What <see cref="Rendering.RenderTexture.Handle"/> holds.</summary>
    internal sealed class RtHandle
    {
        public RenderTexture2D Target;
        public int Width;
        public int Height;
        public readonly WeakReference<Rendering.RenderTexture> Owner;

        public RtHandle(Rendering.RenderTexture owner) => Owner = new WeakReference<Rendering.RenderTexture>(owner);
    }

    private readonly ConditionalWeakTable<Texture2D, TexEntry> _textures = new();
    private readonly List<TexEntry> _allTextures = new();
    private readonly List<RtHandle> _allTargets = new();

    public bool TryGet(Texture tex, out Raylib_cs.Texture2D gpu, out bool flipY)
    {
        flipY = false;
        if (tex is Rendering.RenderTexture rt)
        {
            var h = Target(rt);
            gpu = h.Target.Texture;
            flipY = true; // GL render targets are stored bottom row first
            return rt.HasContent;
        }
        if (tex is Texture2D t) return TryGetTexture(t, out gpu);
        gpu = default;
        return false;
    }

    private bool TryGetTexture(Texture2D t, out Raylib_cs.Texture2D gpu)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new TexEntry(t);
            _textures.Add(t, e);
            _allTextures.Add(e);
        }
        if (e.Version != t.Version && !e.Failed) Refresh(t, e);
        gpu = e.Gpu;
        return e.Loaded;
    }

    private static unsafe void Refresh(Texture2D t, TexEntry e)
    {
        if (t.FilePath != null)
        {
            e.Version = t.Version;
            if (e.Loaded) return;
            if (!File.Exists(t.FilePath))
            {
                Log.Error($"{t.FilePath}: image file not found");
                e.Failed = true;
                return;
            }
            if (MediaCheck.Png(t.FilePath) is { } fault)
            {
                Log.Error($"{t.FilePath}: {fault}");
                e.Failed = true;
                return;
            }
            e.Gpu = LoadTexture(t.FilePath);
            e.Loaded = IsTextureValid(e.Gpu);
            if (!e.Loaded) { Log.Error($"{t.FilePath}: cannot load the image"); e.Failed = true; return; }
            Smooth(e.Gpu);
            return;
        }
        if (t.Pixels.Length < t.Width * t.Height * 4) return;
        if (e.Loaded && (e.Gpu.Width != t.Width || e.Gpu.Height != t.Height))
        {
            UnloadTexture(e.Gpu);
            e.Loaded = false;
        }
        fixed (byte* p = t.Pixels)
        {
            if (!e.Loaded)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = LoadTextureFromImage(img);
                e.Loaded = IsTextureValid(e.Gpu);
                if (e.Loaded) Smooth(e.Gpu);
            }
            else UpdateTexture(e.Gpu, p);
        }
        e.Version = t.Version;
    }

    /// <summary>The render target of a render texture, created (or re-created at a new size) on demand.</summary>
    public RtHandle Target(Rendering.RenderTexture rt)
    {
        if (rt.Handle is RtHandle h && h.Width == rt.Width && h.Height == rt.Height) return h;
        if (rt.Handle is RtHandle old) Release(rt, old);
        h = new RtHandle(rt) { Width = rt.Width, Height = rt.Height, Target = LoadRenderTexture(rt.Width, rt.Height) };
        Smooth(h.Target.Texture);
        rt.Handle = h;
        _allTargets.Add(h);
        return h;
    }

    /// <summary>Bilinear, clamped at the edges (the default repeat bleeds the opposite edge into the border).</summary>
    private static void Smooth(Raylib_cs.Texture2D t)
    {
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, TextureWrap.Clamp);
    }

    public void Release(Rendering.RenderTexture rt)
    {
        if (rt.Handle is RtHandle h) Release(rt, h);
    }

    private void Release(Rendering.RenderTexture? rt, RtHandle h)
    {
        UnloadRenderTexture(h.Target);
        _allTargets.Remove(h);
        if (rt != null) rt.Handle = null;
    }

    /// <summary>Textures and render targets held on the GPU now.</summary>
    public int Live
    {
        get
        {
            int n = _allTargets.Count;
            foreach (var e in _allTextures) if (e.Loaded) n++;
            return n;
        }
    }

    /// <summary>
    /// Live textures of kept assets: one per distinct image file (a content image goes up on its first draw and
    /// stays with its asset; the same file twice would be a leak) and the shared ones of the render cache.
    /// </summary>
    public int Kept
    {
        get
        {
            var paths = new HashSet<string>(StringComparer.Ordinal);
            int shared = 0;
            foreach (var e in _allTextures)
            {
                if (!e.Loaded || !e.Owner.TryGetTarget(out var t)) continue;
                if (t.FilePath != null) paths.Add(t.FilePath);
                else if (Rendering.Renderer.IsKept(t)) shared++;
            }
            return paths.Count + shared;
        }
    }

    public void AddNames(List<string> names)
    {
        foreach (var e in _allTextures)
        {
            if (!e.Loaded || !e.Owner.TryGetTarget(out var t)) continue;
            names.Add(t.FilePath != null ? "image " + Path.GetFileName(t.FilePath) : "texture " + (t.Name.Length > 0 ? t.Name : $"{t.Width}x{t.Height}"));
        }
        foreach (var h in _allTargets)
            names.Add("target " + (h.Owner.TryGetTarget(out var rt) && rt.Name.Length > 0 ? rt.Name : $"{h.Width}x{h.Height}"));
    }

    /// <summary>Frees what belonged to collected textures.</summary>
    public void Sweep()
    {
        for (int i = _allTextures.Count - 1; i >= 0; i--)
        {
            var e = _allTextures[i];
            if (e.Owner.TryGetTarget(out _)) continue;
            if (e.Loaded) UnloadTexture(e.Gpu);
            _allTextures.RemoveAt(i);
        }
        for (int i = _allTargets.Count - 1; i >= 0; i--)
        {
            var h = _allTargets[i];
            if (h.Owner.TryGetTarget(out _)) continue;
            Release(null, h);
        }
    }

    public void Dispose()
    {
        foreach (var e in _allTextures)
            if (e.Loaded) UnloadTexture(e.Gpu);
        _allTextures.Clear();
        foreach (var h in _allTargets.ToArray()) Release(null, h);
    }
}
