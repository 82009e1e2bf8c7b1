using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Play;

/// <summary>
/// Draws every overlap cross the board shows as one mesh, in one call however many cells show one. The mesh has
/// room for a number of crosses that grows only when more show at once, so a cross that comes or goes rewrites
/// it in place and sends nothing new to the GPU. The cells keep switching their own cross objects; those
/// objects' renderers never draw. The object stays under the level, so the mesh is in the level's units.
/// </summary>
public sealed class OverlapCrosses : Behaviour
{
    private readonly List<BoardBlock> _cells = new();
    private BoardBlock?[] _slots = Array.Empty<BoardBlock?>();
    private int _count;
    private Vector3[] _verts = Array.Empty<Vector3>();
    private Vector3[] _norms = Array.Empty<Vector3>();
    private int[] _tris = Array.Empty<int>();
    private readonly Mesh _mesh = new() { Name = "overlap crosses" };
    private Mesh? _cross;
    private MeshRenderer? _renderer;

    /// <summary>Crosses drawn in the last frame.</summary>
    public int Shown => _count;

    /// <summary>The one renderer that draws every cross.</summary>
    public MeshRenderer Renderer => _renderer ??= MakeRenderer();

    private MeshRenderer MakeRenderer()
    {
        var r = GameObject.AddComponent<MeshRenderer>();
        r.Mesh = _mesh;
        r.Enabled = false;
        return r;
    }

    /// <summary>Draws <paramref name="cell"/>'s cross here from now on, whenever the cell shows it.</summary>
    public void Add(BoardBlock cell)
    {
        var r = cell.blockCross?.GetComponent<MeshRenderer>();
        if (r == null || r.Mesh == null) return;
        if (_cross != null && !ReferenceEquals(r.Mesh, _cross)) return; // only crosses alike share the mesh
        _cross = r.Mesh;
        Renderer.Material ??= r.Material;
        r.Enabled = false;
        _cells.Add(cell);
        if (_slots.Length > 0) return;
        // The first room goes up with the level, not with the first cross a drag shows.
        Grow(1);
        _mesh.Set(_verts, _norms, _tris);
        Kestrix.Engine.Rendering.Renderer.Prepare(_mesh);
    }

    protected override void LateUpdate()
    {
        if (_cross == null) return;
        int used = 0;
        bool changed = false, grown = false;
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (!cell || cell.blockCross == null || !cell.blockCross.GameObject.ActiveInHierarchy) continue;
            if (used == _slots.Length)
            {
                Grow(used + 1);
                grown = true;
            }
            if (!ReferenceEquals(_slots[used], cell))
            {
                _slots[used] = cell;
                Write(used, cell);
                changed = true;
            }
            used++;
        }
        for (int i = used; i < _count; i++)
        {
            _slots[i] = null;
            Collapse(i);
            changed = true;
        }
        _count = used;
        if (changed || grown) _mesh.Set(_verts, _norms, _tris);
        if (grown) Kestrix.Engine.Rendering.Renderer.Prepare(_mesh);
        Renderer.Enabled = used > 0;
    }

    /// <summary>Room for at least <paramref name="wanted"/> crosses; the frame that needs it uploads, the next ones rewrite.</summary>
    private void Grow(int wanted)
    {
        var cross = _cross!;
        int per = cross.VertexCount, perTris = cross.Triangles.Length;
        int slots = Math.Max(8, _slots.Length * 2);
        while (slots < wanted) slots *= 2;
        int old = _slots.Length;
        Array.Resize(ref _slots, slots);
        Array.Resize(ref _verts, slots * per);
        Array.Resize(ref _norms, slots * per);
        Array.Resize(ref _tris, slots * perTris);
        for (int s = old; s < slots; s++)
        {
            for (int i = 0; i < perTris; i++) _tris[s * perTris + i] = cross.Triangles[i] + s * per;
            Collapse(s);
        }
    }

    private void Write(int slot, BoardBlock cell)
    {
        var cross = _cross!;
        var xf = cell.blockCross!.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        int v = slot * cross.VertexCount;
        for (int i = 0; i < cross.VertexCount; i++)
        {
            _verts[v + i] = Vector3.Transform(cross.Vertices[i], xf);
            _norms[v + i] = Vector3.Normalize(Vector3.TransformNormal(cross.Normals[i], xf));
        }
    }

    /// <summary>An unused slot: every vertex on one point, so it covers no pixel.</summary>
    private void Collapse(int slot)
    {
        int per = _cross!.VertexCount;
        Array.Fill(_verts, Vector3.Zero, slot * per, per);
        Array.Fill(_norms, -Vector3.UnitZ, slot * per, per);
    }
}
