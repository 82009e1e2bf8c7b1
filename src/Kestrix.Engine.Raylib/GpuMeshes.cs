using System.Numerics;
using System.Runtime.CompilerServices;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Uploads engine meshes on first draw, with room for the size the mesh reserved (<see cref="Rendering.Mesh.Reserve"/>).
/// When a mesh's <see cref="Rendering.Mesh.Version"/> changes and it still fits its buffers (a mesh rebuilt every
/// frame, like the tray's spots; a board that loses covered cells), the data is written into the buffers already
/// on the GPU and only what it holds is drawn; only a mesh that outgrows them uploads new ones.
/// GPU buffers of meshes the game dropped are freed on the render thread by <see cref="Sweep"/>.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public readonly WeakReference<Rendering.Mesh> Owner;
        public Raylib_cs.Mesh Gpu;
        public int Version = -1;
        public bool Uploaded;
        /// <summary>The room of the buffers on the GPU: an update in place must fit it.</summary>
        public int Vertices, Triangles;
        public bool Indexed, Colored;
        /// <summary>Written in place at least once: keeps raylib's CPU arrays for the next time.</summary>
        public bool Rewritten;

        public Entry(Rendering.Mesh owner) => Owner = new WeakReference<Rendering.Mesh>(owner);
    }

    private readonly ConditionalWeakTable<Rendering.Mesh, Entry> _byMesh = new();
    private readonly List<Entry> _all = new();

    /// <summary>New buffers sent to the GPU (raylib's UploadMesh) since the start.</summary>
    public int Uploads { get; private set; }

    /// <summary>Changed meshes written into the buffers they already had.</summary>
    public int Updates { get; private set; }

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
            e.Version = mesh.Version;
            if (e.Uploaded && Fits(e, mesh))
            {
                // raylib's arrays and counts span the whole room while they are written.
                e.Gpu.VertexCount = e.Indexed ? e.Vertices : e.Triangles * 3;
                e.Gpu.TriangleCount = e.Triangles;
                // A mesh rewritten once is likely rewritten again (the tray's spots): it keeps its CPU arrays.
                if (!e.Rewritten) AllocCpu(ref e.Gpu, e.Indexed, e.Colored);
                e.Rewritten = true;
                Fill(ref e.Gpu, mesh, e.Indexed);
                Drawn(ref e.Gpu, mesh, e.Indexed);
                Update(e.Gpu, e.Indexed, e.Colored);
                Updates++;
            }
            else
            {
                Free(e);
                int roomVertices = Math.Max(mesh.VertexCount, mesh.ReservedVertices);
                int roomTriangles = Math.Max(mesh.Triangles.Length, mesh.ReservedTriangleIndices) / 3;
                if (roomVertices > 0 && roomTriangles > 0)
                {
                    e.Gpu = Upload(mesh, roomVertices, roomTriangles, out e.Indexed);
                    e.Vertices = roomVertices;
                    e.Triangles = roomTriangles;
                    e.Colored = mesh.Colors != null;
                    e.Rewritten = false;
                    e.Uploaded = true;
                    Uploads++;
                }
            }
        }
        gpu = e.Gpu;
        return e.Uploaded;
    }

    private static bool Fits(Entry e, Rendering.Mesh mesh) =>
        (!e.Indexed || mesh.VertexCount <= e.Vertices) && mesh.Triangles.Length / 3 <= e.Triangles && e.Colored == (mesh.Colors != null);

    /// <summary>raylib draws a mesh's counts: only what the mesh holds now, not the rest of the room.</summary>
    private static void Drawn(ref Raylib_cs.Mesh m, Rendering.Mesh src, bool indexed)
    {
        int triCount = src.Triangles.Length / 3;
        m.TriangleCount = triCount;
        m.VertexCount = indexed ? src.VertexCount : triCount * 3;
    }

    private static Raylib_cs.Mesh Upload(Rendering.Mesh src, int roomVertices, int roomTriangles, out bool indexed)
    {
        // raylib indices are 16-bit; bigger meshes go up unindexed.
        indexed = roomVertices <= ushort.MaxValue;
        int vCount = indexed ? roomVertices : roomTriangles * 3;
        var m = new Raylib_cs.Mesh(vCount, roomTriangles);
        AllocCpu(ref m, indexed, src.Colors != null);
        Fill(ref m, src, indexed);
        // Static draw: most meshes never change; one that does is rewritten in place at the same size.
        UploadMesh(ref m, false);
        // The GPU holds the data now; raylib's CPU copy would only double a big board's mesh in memory. A mesh
        // rewritten later gets its arrays again. The indices stay: raylib draws a mesh indexed only while it
        // has them on the CPU side.
        FreeCpu(ref m);
        Drawn(ref m, src, indexed);
        return m;
    }

    private static unsafe void AllocCpu(ref Raylib_cs.Mesh m, bool indexed, bool colored)
    {
        m.AllocVertices();
        m.AllocNormals();
        if (colored) m.AllocColors();
        if (indexed && m.Indices == null) m.AllocIndices();
    }

    private static unsafe void FreeCpu(ref Raylib_cs.Mesh m)
    {
        MemFree(m.Vertices);
        MemFree(m.Normals);
        MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
    }

    /// <summary>Copies the mesh into raylib's CPU arrays, which keep the layout <paramref name="indexed"/> chose.</summary>
    private static unsafe void Fill(ref Raylib_cs.Mesh m, Rendering.Mesh src, bool indexed)
    {
        var tris = src.Triangles;
        int triCount = tris.Length / 3;
        var colors = src.Colors;
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var c = colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            src.Vertices.AsSpan().CopyTo(v);
            src.Normals.AsSpan().CopyTo(n);
            if (colors != null)
                for (int i = 0; i < colors.Length; i++) c[i] = RaylibConvert.ToColor(colors[i]);
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++) idx[i] = (ushort)tris[i];
        }
        else
        {
            for (int i = 0; i < triCount * 3; i++)
            {
                int s = tris[i];
                v[i] = src.Vertices[s];
                n[i] = src.Normals[s];
                if (colors != null) c[i] = RaylibConvert.ToColor(colors[s]);
            }
        }
    }

    /// <summary>Writes the drawn part of the CPU arrays (the mesh's counts) into the start of its buffers on the GPU.</summary>
    private static unsafe void Update(Raylib_cs.Mesh m, bool indexed, bool colored)
    {
        int verts = m.VertexCount;
        UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, verts * sizeof(Vector3), 0);
        UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, verts * sizeof(Vector3), 0);
        if (colored) UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, verts * 4, 0);
        if (indexed) Raylib_cs.Rlgl.UpdateVertexBufferElements(m.VboId[Raylib_cs.Mesh.VboIdIndexIndices], m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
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
