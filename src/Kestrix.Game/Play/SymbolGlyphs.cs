using System.Numerics;

namespace Kestrix.Game.Play;

/// <summary>The marks that tell colours apart without colour; the cheapest go to the colours with the most cells.</summary>
public enum SymbolGlyph
{
    Circle,
    Cross,
    Triangle,
    Square,
    Star,
    Bar,
    Ring,
    Diamond,
    DotPair,
    Saltire,
    Frame,
    Hourglass,
}

/// <summary>
/// Each glyph as flat triangles in a unit box centred on the origin (+y up), filled solid so it stays legible
/// a dozen pixels wide. Meshes, thumbnails and tests all read these.
/// </summary>
public static class SymbolGlyphs
{
    public static readonly int Count = Enum.GetValues<SymbolGlyph>().Length;

    private static readonly Vector2[][] Cache = new Vector2[Count][];

    /// <summary>Triangles, three points each, within [-0.5, 0.5] on both axes.</summary>
    public static Vector2[] Triangles(SymbolGlyph glyph) => Cache[(int)glyph] ??= Build(glyph);

    /// <summary>What the glyph costs on every cell and cube face that shows it.</summary>
    public static int TriangleCount(SymbolGlyph glyph) => Triangles(glyph).Length / 3;

    private static Vector2[] Build(SymbolGlyph glyph)
    {
        // Every triangle is paid for on each cell and on up to three faces of each cube: rounds are fans of few
        // sides and overlapping bars stand in for notched outlines.
        var t = new List<Vector2>();
        switch (glyph)
        {
            case SymbolGlyph.Circle:
                Disc(t, Vector2.Zero, 0.48f, RoundSides);
                break;
            case SymbolGlyph.Cross:
                Rect(t, -0.5f, -0.15f, 0.5f, 0.15f);
                Rect(t, -0.15f, -0.5f, 0.15f, 0.5f);
                break;
            case SymbolGlyph.Triangle:
                Tri(t, new(0, 0.5f), new(-0.5f, -0.42f), new(0.5f, -0.42f));
                break;
            case SymbolGlyph.Square:
                Rect(t, -0.4f, -0.4f, 0.4f, 0.4f);
                break;
            case SymbolGlyph.Star:
                Star(t, 5, 0.52f, 0.22f);
                break;
            case SymbolGlyph.Bar:
                Rect(t, -0.5f, -0.16f, 0.5f, 0.16f);
                break;
            case SymbolGlyph.Ring:
                Annulus(t, 0.49f, 0.26f, RoundSides);
                break;
            case SymbolGlyph.Diamond:
                Tri(t, new(0, 0.5f), new(-0.38f, 0), new(0.38f, 0));
                Tri(t, new(0, -0.5f), new(0.38f, 0), new(-0.38f, 0));
                break;
            case SymbolGlyph.DotPair:
                Disc(t, new(-0.26f, 0), 0.23f, DotSides);
                Disc(t, new(0.26f, 0), 0.23f, DotSides);
                break;
            case SymbolGlyph.Saltire:
                Bar(t, new(-0.38f, -0.38f), new(0.38f, 0.38f), 0.14f);
                Bar(t, new(-0.38f, 0.38f), new(0.38f, -0.38f), 0.14f);
                break;
            case SymbolGlyph.Frame:
                Rect(t, -0.44f, 0.2f, 0.44f, 0.44f);
                Rect(t, -0.44f, -0.44f, 0.44f, -0.2f);
                Rect(t, -0.44f, -0.2f, -0.2f, 0.2f);
                Rect(t, 0.2f, -0.2f, 0.44f, 0.2f);
                break;
            case SymbolGlyph.Hourglass:
                Tri(t, new(-0.42f, 0.48f), new(0.42f, 0.48f), new(0, 0));
                Tri(t, new(-0.42f, -0.48f), new(0, 0), new(0.42f, -0.48f));
                break;
        }
        return t.ToArray();
    }

    private static void Tri(List<Vector2> t, Vector2 a, Vector2 b, Vector2 c)
    {
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }

    private static void Rect(List<Vector2> t, float x0, float y0, float x1, float y1)
    {
        Tri(t, new(x0, y0), new(x1, y0), new(x1, y1));
        Tri(t, new(x0, y0), new(x1, y1), new(x0, y1));
    }

    private static void Bar(List<Vector2> t, Vector2 a, Vector2 b, float halfWidth)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * halfWidth;
        Tri(t, a - n, b - n, b + n);
        Tri(t, a - n, b + n, a + n);
    }

    // A dozen pixels wide, ten sides already read as round; the small dots need fewer.
    private const int RoundSides = 10;
    private const int DotSides = 8;

    private static Vector2 OnCircle(int i, int sides, float r)
    {
        // Half a side turned, so a flat side, not a corner, sits at the top and bottom.
        float a = 2 * MathF.PI * (i + 0.5f) / sides;
        return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>A regular polygon as a fan from its first corner: two triangles fewer than with a centre point.</summary>
    private static void Disc(List<Vector2> t, Vector2 centre, float r, int sides)
    {
        for (int i = 1; i < sides - 1; i++)
            Tri(t, centre + OnCircle(0, sides, r), centre + OnCircle(i, sides, r), centre + OnCircle(i + 1, sides, r));
    }

    private static void Annulus(List<Vector2> t, float outer, float inner, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            Vector2 o0 = OnCircle(i, sides, outer), o1 = OnCircle(i + 1, sides, outer), i0 = OnCircle(i, sides, inner), i1 = OnCircle(i + 1, sides, inner);
            Tri(t, i0, o0, o1);
            Tri(t, i0, o1, i1);
        }
    }

    private static void Star(List<Vector2> t, int points, float outer, float inner)
    {
        // Lowered a little so the box of the points, not their centre, sits on the origin.
        var lift = new Vector2(0, -0.04f);
        Vector2 Corner(int i) => lift + new Vector2(MathF.Cos(MathF.PI / 2 + MathF.PI * i / points), MathF.Sin(MathF.PI / 2 + MathF.PI * i / points)) * (i % 2 == 0 ? outer : inner);
        // The inner polygon as a fan, then one triangle per point.
        for (int i = 1; i < points - 1; i++) Tri(t, Corner(1), Corner(2 * i + 1), Corner(2 * i + 3));
        for (int i = 0; i < points; i++) Tri(t, Corner(2 * i - 1 + 2 * points), Corner(2 * i), Corner(2 * i + 1));
    }
}
