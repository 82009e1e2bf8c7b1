using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>Triangles with normals and optional vertex colours. Backends re-upload when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Color32[]? Colors { get; private set; }
    public int[] Triangles { get; private set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public Mesh() { }

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors = null, string name = "") =>
        Set(vertices, normals, triangles, colors, name);

    public void Set(Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors = null, string? name = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex");
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        Colors = colors;
        if (name != null) Name = name;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
        Version++;
    }

    public int VertexCount => Vertices.Length;

    /// <summary>Room the backend keeps for this mesh (vertices, triangle indices); see <see cref="Reserve"/>.</summary>
    public int ReservedVertices { get; private set; }

    public int ReservedTriangleIndices { get; private set; }

    /// <summary>
    /// Asks the backend for buffers that hold this much from the first upload on, so a mesh that grows up to it
    /// (the placed shapes as they come) is rewritten in place instead of sent again.
    /// </summary>
    public void Reserve(int vertices, int triangleIndices)
    {
        ReservedVertices = Math.Max(ReservedVertices, vertices);
        ReservedTriangleIndices = Math.Max(ReservedTriangleIndices, triangleIndices);
    }

    /// <summary>
    /// Each cache object is the key under which Renderer stores its mesh. Setting Renderer.Backend
    /// empties that store, so the next read builds a new mesh.
    /// </summary>
    private static readonly RenderCached<Mesh> SharedCube = new(static () => CreateBox(Vector3.One, "Cube"));
    private static readonly RenderCached<Mesh> SharedCylinder = new(static () => CreateCylinder(24, "Cylinder"));
    private static readonly RenderCached<Mesh> SharedQuad = new(static () => CreateQuad());

    /// <summary>Shared unit cube centred on the origin (do not modify).</summary>
    public static Mesh Cube => SharedCube.Value;

    /// <summary>Shared cylinder of diameter 1 and height 1 along local Z (do not modify).</summary>
    public static Mesh Cylinder => SharedCylinder.Value;

    /// <summary>Shared unit quad in the XY plane facing -Z, the viewer (do not modify).</summary>
    public static Mesh Quad => SharedQuad.Value;

    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        // Products with h are per component: size (2, 4, 6) gives h (1, 2, 3), so the +X face has
        // centre (1, 0, 0) and corners (1, ±2, ±3).
        var h = size / 2;
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var tris = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u x v = -n, so (b, b+2, b+1) winds counter-clockwise by the right-hand rule seen from outside:
            // the usual GL front face, which the backend's mirrored projection expects.
            var c = n * h;
            var uu = u * h;
            var vv = v * h;
            // Faces share no vertices, because a corner needs a different normal on each of its
            // three faces.
            int b = verts.Count;
            verts.Add(c - uu - vv); verts.Add(c + uu - vv); verts.Add(c + uu + vv); verts.Add(c - uu + vv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh(verts.ToArray(), norms.ToArray(), tris.ToArray(), null, name);
    }

    public static Mesh CreateCylinder(int segments, string name = "Cylinder")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        const float r = 0.5f, hz = 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0);
            var p1 = new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0);
            // Normalised while z is still 0, so the side normals point straight out from the axis.
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
            int b = verts.Count;
            verts.AddRange(new[] { p0 + new Vector3(0, 0, -hz), p1 + new Vector3(0, 0, -hz), p1 + new Vector3(0, 0, hz), p0 + new Vector3(0, 0, hz) });
            norms.AddRange(new[] { n0, n1, n1, n0 });
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // Each cap is a fan around one centre vertex, its rim vertices shared by neighbouring triangles.
        foreach (float z in new[] { -hz, hz })
        {
            int c = verts.Count;
            var n = new Vector3(0, 0, MathF.Sign(z));
            verts.Add(new Vector3(0, 0, z));
            norms.Add(n);
            for (int i = 0; i < segments; i++)
            {
                float a = 2 * MathF.PI * i / segments;
                verts.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z));
                norms.Add(n);
            }
            for (int i = 0; i < segments; i++)
            {
                // The modulo closes the rim: with 24 segments the first cap has c = 96, and i = 23
                // joins vertex 120 back to 97.
                int p0 = c + 1 + i, p1 = c + 1 + (i + 1) % segments;
                // The lower cap swaps its rim vertices so that it faces -Z.
                if (z < 0) tris.AddRange(new[] { c, p1, p0 });
                else tris.AddRange(new[] { c, p0, p1 });
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), tris.ToArray(), null, name);
    }

    public static Mesh CreateQuad(string name = "Quad")
    {
        var n = -Vector3.UnitZ;
        // Corners run counter-clockwise seen from +Z, so the indices take them in reverse to face
        // -Z.
        return new Mesh(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            new[] { n, n, n, n },
            new[] { 0, 2, 1, 0, 3, 2 }, null, name);
    }
}
