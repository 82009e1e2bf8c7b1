using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Play;

/// <summary>Glyph meshes, made once per process and shared: flat marks that are merged onto cells and cubes.</summary>
public static class SymbolMeshes
{
    /// <summary>Glyph width on a cube face, as a share of the face.</summary>
    public const float CubeGlyphSize = 0.56f;

    /// <summary>The six faces of a cube as bits of a face set, in this order.</summary>
    public static readonly Vector3[] FaceNormals =
    {
        -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY,
    };

    /// <summary>Every face of the cube.</summary>
    public const int AllFaces = (1 << 6) - 1;

    private static readonly int GlyphCount = Enum.GetValues<SymbolGlyph>().Length;

    private static readonly RenderCached<Mesh>[] Faces = Enum.GetValues<SymbolGlyph>()
        .Select(g => new RenderCached<Mesh>(() => Build(g, new[] { Matrix4x4.Identity }, "symbol " + g))).ToArray();

    // Made when first asked for: a level shows only a few glyphs, each on only a few face sets.
    private static readonly RenderCached<Mesh>[] Cubes = Enumerable.Range(0, GlyphCount * (AllFaces + 1))
        .Select(i => new RenderCached<Mesh>(() => Build((SymbolGlyph)(i / (AllFaces + 1)), CubeFaces(i % (AllFaces + 1)), $"cube symbol {(SymbolGlyph)(i / (AllFaces + 1))} {i % (AllFaces + 1)}")))
        .ToArray();

    /// <summary>The glyph in the unit box of the XY plane, facing the viewer (-z).</summary>
    public static Mesh Face(SymbolGlyph glyph) => Faces[(int)glyph].Value;

    /// <summary>
    /// The glyph on the faces of a unit cube in <paramref name="faces"/> (bits in <see cref="FaceNormals"/> order,
    /// all six unless told), just outside them.
    /// </summary>
    public static Mesh Cube(SymbolGlyph glyph, int faces = AllFaces) => Cubes[(int)glyph * (AllFaces + 1) + (faces & AllFaces)].Value;

    private static Matrix4x4[] CubeFaces(int faces)
    {
        const float reach = 0.505f;
        var scale = Matrix4x4.CreateScale(CubeGlyphSize);
        var push = Matrix4x4.CreateTranslation(0, 0, -reach);
        // Turn the front face (-z) onto each face of the cube, in FaceNormals order.
        var turns = new[]
        {
            Matrix4x4.Identity,
            Matrix4x4.CreateRotationY(MathF.PI),
            Matrix4x4.CreateRotationY(MathF.PI / 2),
            Matrix4x4.CreateRotationY(-MathF.PI / 2),
            Matrix4x4.CreateRotationX(MathF.PI / 2),
            Matrix4x4.CreateRotationX(-MathF.PI / 2),
        };
        return turns.Where((_, i) => (faces & (1 << i)) != 0).Select(t => scale * push * t).ToArray();
    }

    private static Mesh Build(SymbolGlyph glyph, Matrix4x4[] placements, string name)
    {
        var tris = SymbolGlyphs.Triangles(glyph);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var index = new int[tris.Length * placements.Length];
        int k = 0;
        var shared = new Dictionary<Vector2, int>();
        foreach (var m in placements)
        {
            // Triangles of one face share their corners: fewer vertices to transform for every cube.
            shared.Clear();
            var n = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
            int Vertex(Vector2 p)
            {
                if (shared.TryGetValue(p, out int i)) return i;
                verts.Add(Vector3.Transform(new Vector3(p, 0), m));
                norms.Add(n);
                return shared[p] = verts.Count - 1;
            }
            for (int i = 0; i < tris.Length; i += 3)
            {
                int a = Vertex(tris[i]), b = Vertex(tris[i + 1]), c = Vertex(tris[i + 2]);
                // Front faces wind so that cross(b - a, c - a) points out of the face.
                if (Vector3.Dot(Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]), n) < 0) (b, c) = (c, b);
                index[k++] = a;
                index[k++] = b;
                index[k++] = c;
            }
        }
        return new Mesh(verts.ToArray(), norms.ToArray(), index, null, name);
    }
}
