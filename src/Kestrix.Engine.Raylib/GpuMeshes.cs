/*
 * Keeps one GPU copy per engine mesh, keyed by object identity. TryGet finds or creates the mesh's
 * entry, compares version numbers, and on a mismatch frees the old buffers before Upload builds
 * new ones. The weak table finds an entry from its mesh, while the list holds the same entries
 * strongly, so buffer handles outlive a collected mesh until Sweep or Dispose unloads them.
 * Uploading and freeing need the thread that owns the GL context.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Uploads engine meshes on first draw and again when their <see cref="Rendering.Mesh.Version"/> changes.
/// GPU buffers of meshes the game dropped are freed on the render thread by <see cref="Sweep"/>.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        /// <summary>
        /// Weak, because the list holds entries strongly and a strong reference here would keep
        /// each mesh alive, leaving Sweep nothing to free.
        /// </summary>
        public readonly WeakReference<Rendering.Mesh> Owner;
        public Raylib_cs.Mesh Gpu;
        /// <summary>
        /// Differs from any version counted from zero up, so the first TryGet takes the upload
        /// path.
        /// </summary>
        public int Version = -1;
        public bool Uploaded;

        public Entry(Rendering.Mesh owner) => Owner = new WeakReference<Rendering.Mesh>(owner);
    }

    private readonly ConditionalWeakTable<Rendering.Mesh, Entry> _byMesh = new();
    private readonly List<Entry> _all = new();

    public int Uploads { get; private set; }

    /// <summary>Meshes with buffers on the GPU now.</summary>
    public int Live
    {
        get
        {
            int n = 0;
            foreach (var e in _all) if (e.Uploaded) n++;
            return n;
        }
    }

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(Rendering.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_byMesh.TryGetValue(mesh, out var e))
        {
            e = new Entry(mesh);
            _byMesh.Add(mesh, e);
            _all.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            Free(e);
            // Recorded even when the mesh is empty, so an empty mesh returns false without another
            // attempt until its version changes.
            e.Version = mesh.Version;
            if (mesh.VertexCount > 0 && mesh.Triangles.Length >= 3)
            {
                e.Gpu = Upload(mesh);
                e.Uploaded = true;
                Uploads++;
            }
        }
        gpu = e.Gpu;
        return e.Uploaded;
    }

    private static unsafe Raylib_cs.Mesh Upload(Rendering.Mesh src)
    {
        var tris = src.Triangles;
        int triCount = tris.Length / 3;
        // raylib indices are 16-bit; bigger meshes go up unindexed.
        bool indexed = src.VertexCount <= ushort.MaxValue;
        // Without indices each triangle corner needs its own vertex: 70,000 vertices with 100,000
        // triangles become 300,000. Leftover indices are dropped, so 7 indices give 2 triangles.
        int vCount = indexed ? src.VertexCount : triCount * 3;
        var m = new Raylib_cs.Mesh(vCount, triCount);
        m.AllocVertices();
        m.AllocNormals();
        var colors = src.Colors;
        if (colors != null) m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var c = colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            src.Vertices.AsSpan().CopyTo(v);
            src.Normals.AsSpan().CopyTo(n);
            if (colors != null)
                for (int i = 0; i < colors.Length; i++) c[i] = RaylibConvert.ToColor(colors[i]);
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            // The cast loses nothing for valid indices: with at most 65,535 vertices the highest
            // is 65,534.
            for (int i = 0; i < triCount * 3; i++) idx[i] = (ushort)tris[i];
        }
        else
        {
            for (int i = 0; i < vCount; i++)
            {
                int s = tris[i];
                v[i] = src.Vertices[s];
                n[i] = src.Normals[s];
                if (colors != null) c[i] = RaylibConvert.ToColor(colors[s]);
            }
        }
        // Passed by ref because raylib writes the buffer ids into the struct, and UnloadMesh needs
        // them later; false asks for static buffers.
        UploadMesh(ref m, false);
        return m;
    }

    private static void Free(Entry e)
    {
        if (!e.Uploaded) return;
        UnloadMesh(e.Gpu);
        e.Uploaded = false;
        e.Gpu = default;
    }

    /// <summary>Uploaded meshes that are shared render objects, kept for the renderer's life.</summary>
    public int Kept
    {
        get
        {
            int n = 0;
            foreach (var e in _all) if (e.Uploaded && e.Owner.TryGetTarget(out var m) && Rendering.Renderer.IsKept(m)) n++;
            return n;
        }
    }

    public void AddNames(List<string> names)
    {
        foreach (var e in _all)
            if (e.Uploaded) names.Add("mesh " + (e.Owner.TryGetTarget(out var m) && m.Name.Length > 0 ? m.Name : "(unnamed)"));
    }

    /// <summary>Frees the buffers of meshes that were collected.</summary>
    public void Sweep()
    {
        // Runs backwards so the last entry, moved into the freed slot, has already been checked;
        // removal then shifts no other entries.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            Free(_all[i]);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var e in _all) Free(e);
        _all.Clear();
    }
}
