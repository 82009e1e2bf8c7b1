using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Draws the meshes of renderers that have come to rest as one mesh on its own object, so a board full of
/// placed pieces costs one draw call however many there are. An added renderer is switched off and drawn here
/// instead, in its place and colours; the batch merges again, once a frame at most, when one of them is added,
/// changes its mesh, moves against the batch, hides or goes.
/// </summary>
public sealed class MeshBatch : Component
{
    private sealed class Entry
    {
        public readonly MeshRenderer Source;
        public Mesh? Mesh;
        public int MeshVersion;
        public int TransformVersion;
        public Matrix4x4 ToBatch;
        public Color Tint;
        public bool Shown;
        public MeshCombiner.Facing? Pick;

        public Entry(MeshRenderer source) => Source = source;
    }

    private readonly List<Entry> _entries = new();
    private readonly Mesh _mesh = new() { Name = "batch" };
    private int _batchVersion = -1;
    private bool _dirty;

    /// <summary>
    /// The way to the viewer, for a batch only ever seen by a camera that looks straight against it (see
    /// <see cref="RuntimeMeshCombiner.TowardsViewer"/>): each merge keeps only the triangles that face it as every
    /// piece stands then. A piece that turns is merged again, so a tilted one keeps the sides it shows.
    /// </summary>
    public Vector3? TowardsViewer { get; set; }

    /// <summary>
    /// Room on the GPU for this many vertices and triangle indices, so the merged mesh goes up once, with the
    /// rest of the level, and is rewritten in place as pieces come and go.
    /// </summary>
    public void Reserve(int vertices, int triangleIndices)
    {
        _mesh.Reserve(vertices, triangleIndices);
        // Empty but coloured, as every merge is, so its room fits what comes; held by the renderer from now on,
        // it goes up when the level is built.
        if (_mesh.Colors == null) _mesh.Set(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>(), Array.Empty<Color32>());
        Renderer.Mesh = _mesh;
        Renderer.Enabled = false;
    }

    /// <summary>Times the batch was merged again (benchmarks, tests).</summary>
    public int Merges { get; private set; }

    /// <summary>Renderers drawn by the batch.</summary>
    public int Count => _entries.Count;

    /// <summary>The renderer that draws the merged mesh (created on first use).</summary>
    public MeshRenderer Renderer
    {
        get
        {
            var r = GetComponent<MeshRenderer>();
            if (r != null) return r;
            r = GameObject.AddComponent<MeshRenderer>();
            r.Material = RuntimeMeshCombiner.VertexColorMaterial;
            return r;
        }
    }

    /// <summary>Draws <paramref name="source"/> from now on, merged from the end of this frame.</summary>
    public void Add(MeshRenderer source)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Source, source)) return;
        source.Enabled = false;
        _entries.Add(new Entry(source));
        _dirty = true;
    }

    /// <summary>Hands <paramref name="source"/> back to its own renderer, which draws again.</summary>
    public void Remove(MeshRenderer source)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (!ReferenceEquals(_entries[i].Source, source)) continue;
            _entries.RemoveAt(i);
            source.Enabled = true;
            _dirty = true;
            return;
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Merges again now if anything drawn changed; called at the end of every frame.</summary>
    public void Refresh()
    {
        var into = Transform;
        bool batchMoved = into.Version != _batchVersion;
        Matrix4x4 toLocal = default;
        bool haveToLocal = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var r = e.Source;
            if (r.IsDestroyed || r.GameObject.IsDestroyed)
            {
                _entries.RemoveAt(i);
                _dirty = true;
                continue;
            }
            bool shown = r.Mesh != null && r.GameObject.ActiveInHierarchy;
            if (shown != e.Shown || !ReferenceEquals(r.Mesh, e.Mesh) || (r.Mesh != null && r.Mesh.Version != e.MeshVersion)) _dirty = true;
            Color tint = r.Material?.DrawColor ?? Color.White;
            if (tint != e.Tint) _dirty = true;
            if (!shown || (!batchMoved && r.Transform.Version == e.TransformVersion)) continue;
            if (!haveToLocal)
            {
                toLocal = into.WorldToLocalMatrix;
                haveToLocal = true;
            }
            // The whole level moving or growing moves the batch with it: only a move against the batch counts.
            var m = r.Transform.LocalToWorldMatrix * toLocal;
            e.TransformVersion = r.Transform.Version;
            if (!Near(m, e.ToBatch)) _dirty = true;
        }
        _batchVersion = into.Version;
        if (_dirty) Merge();
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    private void Merge()
    {
        _dirty = false;
        Merges++;
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        int vCount = 0, tCount = 0;
        var towards = TowardsViewer;
        foreach (var e in _entries)
        {
            var r = e.Source;
            e.Mesh = r.Mesh;
            e.MeshVersion = r.Mesh?.Version ?? 0;
            e.Tint = r.Material?.DrawColor ?? Color.White;
            e.Shown = r.Mesh != null && r.GameObject.ActiveInHierarchy;
            e.TransformVersion = r.Transform.Version;
            e.ToBatch = r.Transform.LocalToWorldMatrix * toLocal;
            e.Pick = e.Shown && towards is { } way ? MeshCombiner.Pick(e.Mesh!, e.ToBatch * Transform.LocalToWorldMatrix, way) : null;
            if (!e.Shown) continue;
            vCount += e.Pick?.Vertices.Length ?? r.Mesh!.VertexCount;
            tCount += e.Pick?.Triangles.Length ?? r.Mesh!.Triangles.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var cols = new Color32[vCount];
        var tris = new int[tCount];
        int v = 0, t = 0;
        foreach (var e in _entries)
        {
            if (!e.Shown) continue;
            var m = e.Mesh!;
            var xf = e.ToBatch;
            var mc = m.Colors;
            var mv = m.Vertices;
            var mn = m.Normals;
            var keep = e.Pick?.Vertices;
            int n = keep?.Length ?? mv.Length;
            var tint = Color32.From(e.Tint);
            for (int i = 0; i < n; i++)
            {
                int k = keep != null ? keep[i] : i;
                verts[v + i] = Vector3.Transform(mv[k], xf);
                norms[v + i] = Vector3.Normalize(Vector3.TransformNormal(mn[k], xf));
                cols[v + i] = mc != null ? mc[k].Times(e.Tint) : tint;
            }
            var mt = e.Pick?.Triangles ?? m.Triangles;
            for (int i = 0; i < mt.Length; i++) tris[t + i] = mt[i] + v;
            v += n;
            t += mt.Length;
        }
        _mesh.Set(verts, norms, tris, cols);
        var renderer = Renderer;
        renderer.Mesh = _mesh;
        // Nothing to draw is no draw call.
        renderer.Enabled = vCount > 0;
    }
}
