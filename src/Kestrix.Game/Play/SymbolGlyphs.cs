using System.Numerics;

namespace Kestrix.Game.Play;

/// <summary>The marks that tell colours apart without colour, in the order they are handed out.</summary>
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

    private static Vector2[] Build(SymbolGlyph glyph)
    {
        var t = new List<Vector2>();
        switch (glyph)
        {
            case SymbolGlyph.Circle:
                Disc(t, Vector2.Zero, 0.47f);
                break;
            case SymbolGlyph.Cross:
                Rect(t, -0.5f, -0.15f, 0.5f, 0.15f);
                Rect(t, -0.15f, -0.5f, 0.15f, -0.15f);
                Rect(t, -0.15f, 0.15f, 0.15f, 0.5f);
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
                Annulus(t, 0.48f, 0.26f);
                break;
            case SymbolGlyph.Diamond:
                Tri(t, new(0, 0.5f), new(-0.38f, 0), new(0.38f, 0));
                Tri(t, new(0, -0.5f), new(0.38f, 0), new(-0.38f, 0));
                break;
            case SymbolGlyph.DotPair:
                Disc(t, new(-0.26f, 0), 0.22f);
                Disc(t, new(0.26f, 0), 0.22f);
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

    private const int Segments = 14;

    private static Vector2 OnCircle(int i, float r) =>
        new(MathF.Cos(2 * MathF.PI * i / Segments) * r, MathF.Sin(2 * MathF.PI * i / Segments) * r);

    private static void Disc(List<Vector2> t, Vector2 centre, float r)
    {
        for (int i = 0; i < Segments; i++) Tri(t, centre, centre + OnCircle(i, r), centre + OnCircle(i + 1, r));
    }

    private static void Annulus(List<Vector2> t, float outer, float inner)
    {
        for (int i = 0; i < Segments; i++)
        {
            Vector2 o0 = OnCircle(i, outer), o1 = OnCircle(i + 1, outer), i0 = OnCircle(i, inner), i1 = OnCircle(i + 1, inner);
            Tri(t, i0, o0, o1);
            Tri(t, i0, o1, i1);
        }
    }

    private static void Star(List<Vector2> t, int points, float outer, float inner)
    {
        // Lowered a little so the box of the points, not their centre, sits on the origin.
        var lift = new Vector2(0, -0.04f);
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = MathF.PI / 2 + MathF.PI * i / points, a1 = MathF.PI / 2 + MathF.PI * (i + 1) / points;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(t, lift, lift + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, lift + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1);
        }
    }
}
