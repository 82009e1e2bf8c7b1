using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Play;

/// <summary>Glyph meshes, made once per process and shared: flat marks that are merged onto cells and cubes.</summary>
public static class SymbolMeshes
{
    /// <summary>Glyph width on a cube face, as a share of the face.</summary>
    public const float CubeGlyphSize = 0.56f;

    private static readonly RenderCached<Mesh>[] Faces = Enum.GetValues<SymbolGlyph>()
        .Select(g => new RenderCached<Mesh>(() => Build(g, new[] { Matrix4x4.Identity }, "symbol " + g))).ToArray();
    private static readonly RenderCached<Mesh>[] Cubes = Enum.GetValues<SymbolGlyph>()
        .Select(g => new RenderCached<Mesh>(() => Build(g, CubeFaces(), "cube symbol " + g))).ToArray();

    /// <summary>The glyph in the unit box of the XY plane, facing the viewer (-z).</summary>
    public static Mesh Face(SymbolGlyph glyph) => Faces[(int)glyph].Value;

    /// <summary>The glyph on all six faces of a unit cube, just outside them, so it shows however the cube lies.</summary>
    public static Mesh Cube(SymbolGlyph glyph) => Cubes[(int)glyph].Value;

    private static Matrix4x4[] CubeFaces()
    {
        const float reach = 0.505f;
        var scale = Matrix4x4.CreateScale(CubeGlyphSize);
        var push = Matrix4x4.CreateTranslation(0, 0, -reach);
        // Turn the front face (-z) onto each face of the cube.
        var turns = new[]
        {
            Matrix4x4.Identity,
            Matrix4x4.CreateRotationY(MathF.PI),
            Matrix4x4.CreateRotationY(MathF.PI / 2),
            Matrix4x4.CreateRotationY(-MathF.PI / 2),
            Matrix4x4.CreateRotationX(MathF.PI / 2),
            Matrix4x4.CreateRotationX(-MathF.PI / 2),
        };
        return turns.Select(t => scale * push * t).ToArray();
    }

    private static Mesh Build(SymbolGlyph glyph, Matrix4x4[] placements, string name)
    {
        var tris = SymbolGlyphs.Triangles(glyph);
        var verts = new Vector3[tris.Length * placements.Length];
        var norms = new Vector3[verts.Length];
        var index = new int[verts.Length];
        int v = 0;
        foreach (var m in placements)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = Vector3.Transform(new Vector3(tris[i], 0), m);
                var b = Vector3.Transform(new Vector3(tris[i + 1], 0), m);
                var c = Vector3.Transform(new Vector3(tris[i + 2], 0), m);
                // Front faces wind so that cross(b - a, c - a) points out of the face.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, c) = (c, b);
                verts[v] = a; verts[v + 1] = b; verts[v + 2] = c;
                norms[v] = norms[v + 1] = norms[v + 2] = n;
                index[v] = v; index[v + 1] = v + 1; index[v + 2] = v + 2;
                v += 3;
            }
        }
        return new Mesh(verts, norms, index, null, name);
    }
}
