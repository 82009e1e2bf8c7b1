using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Scene;

/// <summary>The play scene's meshes, made once per renderer: bevelled cubes read as cubes even seen face on.</summary>
public static class PlayMeshes
{
    private static readonly RenderCached<Mesh> Shape = new(static () => BevelBox(new Vector3(0.94f), 0.13f, "shape cube"));
    private static readonly RenderCached<Mesh> Placed = new(static () => BevelBox(new Vector3(0.985f, 0.985f, 0.94f), 0.07f, "placed cube"));
    private static readonly RenderCached<Mesh> Board = new(static () => BevelBox(new Vector3(0.97f, 0.97f, 0.4f), 0.08f, "board cube"));
    private static readonly RenderCached<Mesh> Ghost = new(static () => BevelBox(new Vector3(0.9f), 0.1f, "ghost cube"));
    private static readonly RenderCached<Mesh> CrossBars = new(static () => MakeCross());

    /// <summary>A held or tray cube: clear bevels, so neighbours show their seams.</summary>
    public static Mesh ShapeCube => Shape.Value;

    /// <summary>The placed look: nearly full size with a fine bevel, so the finished picture reads as one mosaic.</summary>
    public static Mesh PlacedCube => Placed.Value;

    /// <summary>A board cell's base: a flat tile.</summary>
    public static Mesh BoardCube => Board.Value;

    public static Mesh GhostCube => Ghost.Value;

    /// <summary>The overlap marker: two crossed bars facing the viewer.</summary>
    public static Mesh Cross => CrossBars.Value;

    /// <summary>A box with chamfered edges and corners, centred on the origin, flat-shaded.</summary>
    public static Mesh BevelBox(Vector3 size, float bevel, string name)
    {
        var b = new Builder();
        var h = size / 2;
        bevel = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        var inner = h - new Vector3(bevel);
        // Faces.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var n = Axis(axis) * sign;
                var c = n * Get(h, axis);
                var du = Axis(u) * Get(inner, u);
                var dv = Axis(v) * Get(inner, v);
                b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
        // Edges: between the faces of axes i and j, running along k.
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int si = -1; si <= 1; si += 2)
            {
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    var onI = Axis(i) * (si * Get(h, i)) + Axis(j) * (sj * Get(inner, j));
                    var onJ = Axis(i) * (si * Get(inner, i)) + Axis(j) * (sj * Get(h, j));
                    var dk = Axis(k) * Get(inner, k);
                    var n = Vector3.Normalize(Axis(i) * si + Axis(j) * sj);
                    b.Quad(onI - dk, onI + dk, onJ + dk, onJ - dk, n);
                }
            }
        }
        // Corners.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var s = new Vector3(sx, sy, sz);
            var a = s * new Vector3(h.X, inner.Y, inner.Z);
            var bb = s * new Vector3(inner.X, h.Y, inner.Z);
            var c = s * new Vector3(inner.X, inner.Y, h.Z);
            b.Tri(a, bb, c, Vector3.Normalize(s));
        }
        return b.ToMesh(name);
    }

    private static Mesh MakeCross()
    {
        var b = new Builder();
        foreach (float angle in new[] { 45f, -45f })
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            var box = BevelBox(new Vector3(0.9f, 0.16f, 0.08f), 0.03f, "bar");
            var tris = box.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                var n = Vector3.Transform(box.Normals[tris[t]], rot);
                b.Tri(Vector3.Transform(box.Vertices[tris[t]], rot), Vector3.Transform(box.Vertices[tris[t + 1]], rot),
                    Vector3.Transform(box.Vertices[tris[t + 2]], rot), n);
            }
        }
        return b.ToMesh("cross");
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Flat-shaded triangles wound the way the renderer's front faces expect (cross(b-a, c-a) outward). A corner
    /// that a face's triangles share (same point, same normal) is one vertex: the mesh draws the same, with a
    /// quarter fewer vertices to transform.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _t = new();
        private readonly Dictionary<(Vector3, Vector3), int> _index = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, c) = (c, b);
            _t.Add(Corner(a, n)); _t.Add(Corner(b, n)); _t.Add(Corner(c, n));
        }

        private int Corner(Vector3 p, Vector3 n)
        {
            if (_index.TryGetValue((p, n), out int i)) return i;
            i = _v.Count;
            _v.Add(p);
            _n.Add(n);
            _index.Add((p, n), i);
            return i;
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Tri(a, b, c, n);
            Tri(a, c, d, n);
        }

        public Mesh ToMesh(string name) => new(_v.ToArray(), _n.ToArray(), _t.ToArray(), null, name);
    }
}
