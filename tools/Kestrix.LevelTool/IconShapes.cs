/*
 * Draws icons by arithmetic: each entry of the table maps a point to its signed distance from an
 * outline, and Bake samples those functions pixel by pixel into one atlas image. Primitives such
 * as Box, Stroke, Arc and Polygon give the distances, while Min joins shapes and Subtract cuts one
 * out of another. Points and sizes stay in icon units until Bake scales the result to pixels and
 * turns it into alpha. A shape keeps no state, so its value depends on the point alone.
 */
using System.Numerics;

namespace Kestrix.LevelTool;

/// <summary>
/// The game's icons as signed distance functions, in a square from -1 to 1 (y up); negative inside. Shapes
/// are unions and differences of circles, rounded boxes, strokes, rings and polygons, so any size of the
/// baked field draws a smooth edge.
/// </summary>
public static class IconShapes
{
    public delegate float Shape(Vector2 p);

    /// <summary>
    /// Keys are matched by exact case. Bake looks names up here, and the icons command tests its
    /// names against these keys first, so a new icon needs an entry before it can be baked.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Shape> All = new Dictionary<string, Shape>(StringComparer.Ordinal)
    {
        ["play"] = p => Polygon(p, 0.1f, new(-0.5f, -0.7f), new(0.72f, 0), new(-0.5f, 0.7f)),
        ["back"] = p => Stroke(p, 0.17f, new(0.3f, 0.68f), new(-0.36f, 0), new(0.3f, -0.68f)),
        ["close"] = p => MathF.Min(Stroke(p, 0.17f, new(-0.58f, -0.58f), new(0.58f, 0.58f)), Stroke(p, 0.17f, new(-0.58f, 0.58f), new(0.58f, -0.58f))),
        ["settings"] = Gear,
        ["hint"] = p => Min(
            MathF.Min(Circle(p, new(0, 0.28f), 0.56f), Box(p, new(0, -0.3f), new(0.27f, 0.22f), 0.06f)),
            Stroke(p, 0.075f, new(-0.2f, -0.66f), new(0.2f, -0.66f)),
            Stroke(p, 0.075f, new(-0.11f, -0.86f), new(0.11f, -0.86f))),
        ["video"] = p => MathF.Min(Box(p, new(-0.2f, 0), new(0.56f, 0.46f), 0.14f), Polygon(p, 0.06f, new(0.34f, 0), new(0.86f, 0.4f), new(0.86f, -0.4f))),
        ["lock"] = p => Subtract(
            Min(Box(p, new(0, -0.32f), new(0.62f, 0.5f), 0.14f),
                Arc(p, new(0, 0.22f), 0.36f, 0.12f, 0, MathF.PI),
                Stroke(p, 0.12f, new(-0.36f, 0.22f), new(-0.36f, -0.1f)),
                Stroke(p, 0.12f, new(0.36f, 0.22f), new(0.36f, -0.1f))),
            MathF.Min(Circle(p, new(0, -0.22f), 0.12f), Box(p, new(0, -0.42f), new(0.05f, 0.16f), 0.03f))),
        ["star"] = p => Star(p, 0.92f, 0.42f, 0.07f),
        ["sound"] = p => Min(
            Polygon(p, 0.05f, new(-0.82f, -0.27f), new(-0.45f, -0.27f), new(0.02f, -0.68f), new(0.02f, 0.68f), new(-0.45f, 0.27f), new(-0.82f, 0.27f)),
            Arc(p, new(0.02f, 0), 0.4f, 0.085f, -MathF.PI / 4, MathF.PI / 4),
            Arc(p, new(0.02f, 0), 0.72f, 0.085f, -MathF.PI * 0.29f, MathF.PI * 0.29f)),
        ["music"] = p => Min(
            Circle(p, new(-0.46f, -0.56f), 0.24f), Circle(p, new(0.5f, -0.42f), 0.24f),
            Stroke(p, 0.075f, new(-0.24f, -0.56f), new(-0.24f, 0.5f)), Stroke(p, 0.075f, new(0.72f, -0.42f), new(0.72f, 0.66f)),
            Polygon(p, 0.02f, new(-0.3f, 0.42f), new(0.78f, 0.58f), new(0.78f, 0.84f), new(-0.3f, 0.68f))),
        ["vibration"] = p => Min(
            Subtract(Box(p, Vector2.Zero, new(0.34f, 0.64f), 0.12f), Box(p, new(0, 0.05f), new(0.22f, 0.44f), 0.03f)),
            Stroke(p, 0.06f, new(0.6f, 0.45f), new(0.82f, 0.22f), new(0.6f, 0), new(0.82f, -0.22f), new(0.6f, -0.45f)),
            Stroke(p, 0.06f, new(-0.6f, 0.45f), new(-0.82f, 0.22f), new(-0.6f, 0), new(-0.82f, -0.22f), new(-0.6f, -0.45f))),
        ["restart"] = p => MathF.Min(
            Arc(p, Vector2.Zero, 0.56f, 0.13f, MathF.PI / 3, 2 * MathF.PI),
            Polygon(p, 0.04f, new(0.26f, -0.04f), new(0.86f, -0.04f), new(0.56f, 0.34f))),
        ["home"] = p => Subtract(
            MathF.Min(Polygon(p, 0.08f, new(-0.8f, 0.04f), new(0, 0.8f), new(0.8f, 0.04f)), Box(p, new(0, -0.4f), new(0.56f, 0.48f), 0.07f)),
            Box(p, new(0, -0.6f), new(0.16f, 0.3f), 0.06f)),
        ["gift"] = p => Subtract(
            Min(Box(p, new(0, -0.4f), new(0.64f, 0.46f), 0.08f), Box(p, new(0, 0.2f), new(0.8f, 0.16f), 0.06f),
                Ring(p, new(-0.24f, 0.56f), 0.17f, 0.07f), Ring(p, new(0.24f, 0.56f), 0.17f, 0.07f)),
            MathF.Min(Box(p, new(0, -0.3f), new(0.05f, 0.6f), 0), Box(p, new(0, 0.01f), new(0.9f, 0.03f), 0))),
        ["check"] = p => Stroke(p, 0.16f, new(-0.6f, 0.02f), new(-0.16f, -0.44f), new(0.64f, 0.5f)),
        ["arrow"] = p => MathF.Min(Stroke(p, 0.15f, new(-0.7f, 0), new(0.5f, 0)), Stroke(p, 0.15f, new(0.1f, 0.5f), new(0.64f, 0), new(0.1f, -0.5f))),
        // Four of the colour glyphs, one to a corner.
        ["symbols"] = p => Min(
            Circle(p, new(-0.46f, 0.46f), 0.34f),
            Polygon(p, 0.04f, new(0.46f, 0.82f), new(0.08f, 0.12f), new(0.84f, 0.12f)),
            MathF.Min(Box(p, new(-0.46f, -0.46f), new(0.36f, 0.11f), 0.02f), Box(p, new(-0.46f, -0.46f), new(0.11f, 0.36f), 0.02f)),
            Box(p, new(0.46f, -0.46f), new(0.3f, 0.3f), 0.04f)),
    };

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The distance to the circle line itself, less half the line's width: r 0.17 with halfWidth
    /// 0.07 is solid from 0.10 to 0.24 off the centre.
    /// </summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="r"/>.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // Abs folds the four corners into one. The box is shrunk by r here and grown again by the
        // final "- r", so half already includes the rounding. With half 0.3, r 0.04 and p 0.5
        // right of the centre, q is (0.24, -0.26) and the result 0.24 - 0.04 = 0.2.
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A line through the points, <paramref name="halfWidth"/> either side, with round ends and joints.</summary>
    public static float Stroke(Vector2 p, float halfWidth, params Vector2[] points)
    {
        // With fewer than two points this value stays, which reads as far outside everywhere.
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, Segment(p, points[i], points[i + 1]));
        return d - halfWidth;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        // The place of the nearest point on the way from a to b. Holding it to 0..1 makes points
        // beyond an end measure to that end, which gives strokes their round ends. The two points
        // must differ, or 0 / 0 yields NaN.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Part of a ring from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise), round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float from, float to)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        float sweep = to - from;
        float rel = a - from;
        // Brings the angle into one turn counted from the start, since Atan2 jumps between pi and
        // -pi. For "restart", from pi/3 to 2 pi, a point at pi/6 gives -pi/6, wrapped to 11 pi/6;
        // that is past the sweep of 5 pi/3, so the point lies in the gap.
        rel -= MathF.Floor(rel / (2 * MathF.PI)) * 2 * MathF.PI;
        if (rel <= sweep) return MathF.Abs(d.Length() - r) - halfWidth;
        // In the gap the nearest part of the arc is one of its two end points.
        var e0 = c + r * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var e1 = c + r * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
    }

    /// <summary>A polygon (its corners rounded by <paramref name="round"/>, which also grows it by as much).</summary>
    public static float Polygon(Vector2 p, float round, params Vector2[] v)
    {
        // Squared distances are compared, so a single square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips at each edge that a horizontal ray from p crosses. One end is tested
            // with >= and the other with <, so a corner shared by two edges is not counted twice.
            // For p (0, 0) in the "play" triangle one edge flips it, leaving -1, inside. The
            // corners may run either way round.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - round;
    }

    private static float Star(Vector2 p, float outer, float inner, float round)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            // Polygon grows the outline by round, so the radii are cut by it first: outer 0.92
            // with round 0.07 puts the tip corners at 0.85, and the drawn tips reach 0.92.
            float r = (i % 2 == 0 ? outer : inner) - round;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, round, pts);
    }

    private static float Gear(Vector2 p)
    {
        float d = Circle(p, Vector2.Zero, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            // Turning the point by -a equals turning the tooth by a, so one upright box serves for
            // all eight. It spans 0.54 to 0.94 from the centre and so overlaps the disc of radius
            // 0.6.
            float a = i * MathF.PI / 4;
            float c = MathF.Cos(-a), s = MathF.Sin(-a);
            var q = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
            d = MathF.Min(d, Box(q, new Vector2(0, 0.74f), new Vector2(0.15f, 0.2f), 0.06f));
        }
        return Subtract(d, Circle(p, Vector2.Zero, 0.25f));
    }

    /// <summary>
    /// A point stays inside only when it is inside a and outside b, because the larger value wins.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Min(params float[] d)
    {
        // Needs at least one value; an empty list fails here.
        float m = d[0];
        for (int i = 1; i < d.Length; i++) m = MathF.Min(m, d[i]);
        return m;
    }

    /// <summary>
    /// Bakes the icons into an atlas of square cells: white, with the alpha 0.5 on each shape's edge and
    /// falling to 0 (rising to 1) <paramref name="spread"/> pixels out (in).
    /// </summary>
    public static Image Bake(IReadOnlyList<string> names, int cell, int columns, int spread)
    {
        // Rounds up, so a part-filled last row is kept: 5 names in 4 columns give (5 + 3) / 4 = 2
        // rows.
        int rows = (names.Count + columns - 1) / columns;
        var img = new Image(columns * cell, rows * cell);
        // Keeps spread pixels free on each side for the fading edge. A cell of 128 with spread 16
        // gives 48 pixels a unit, so -1..1 fills the middle 96. The cell must be larger than twice
        // the spread.
        float scale = (cell - 2 * spread) / 2f; // pixels per icon unit
        for (int n = 0; n < names.Count; n++)
        {
            var shape = All[names[n]];
            int ox = n % columns * cell, oy = n / columns * cell;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    // Samples at the pixel's centre; y is negated because image rows run down
                    // while the shapes count y upwards.
                    var p = new Vector2((x + 0.5f - cell / 2f) / scale, -(y + 0.5f - cell / 2f) / scale);
                    float d = shape(p) * scale;
                    // With spread 16, a distance of 0 gives 0.5, 8 pixels outside gives 0.25, and
                    // 16 or more gives 0.
                    float a = Math.Clamp(0.5f - d / (2 * spread), 0, 1);
                    // The colour is white even where the alpha is 0, so smoothing between
                    // neighbouring pixels brings in no dark fringe.
                    img.Set(ox + x, oy + y, 0xFFFFFF00u | (uint)MathF.Round(a * 255));
                }
        }
        return img;
    }
}
