using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Play;

namespace Kestrix.LevelTool;

/// <summary>Pictures of levels (the solved board) and of challenge models, for the list screens and popups.</summary>
public static class Thumbnails
{
    public static uint Pack(Color c, float shade = 1f)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(c.r * shade) << 24 | B(c.g * shade) << 16 | B(c.b * shade) << 8 | B(c.a);
    }

    private static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.a), t);

    /// <summary>
    /// The board as bevelled square cells, inactive cells transparent, the longer side near <paramref name="size"/>
    /// pixels; with <paramref name="symbols"/> every cell carries its colour's glyph as the game shows it.
    /// </summary>
    public static Image Level(LevelTemplate t, int size = 256, bool symbols = false)
    {
        var marks = symbols ? ColourSymbols.For(t) : null;
        int n = Math.Max(1, Math.Max(t.row, t.col));
        int cell = Math.Max(4, size / n);
        var img = new Image(Math.Max(1, t.col * cell), Math.Max(1, t.row * cell));
        int edge = Math.Max(1, cell / 8);
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
            {
                var slot = t.itemSlots[r, c];
                if (!slot.isActive) continue;
                int x0 = c * cell, y0 = r * cell;
                img.FillRect(x0, y0, cell, cell, Pack(slot.color));
                img.FillRect(x0, y0, cell, edge, Pack(Lighten(slot.color, 0.35f)));
                img.FillRect(x0, y0, edge, cell, Pack(Lighten(slot.color, 0.2f)));
                img.FillRect(x0, y0 + cell - edge, cell, edge, Pack(slot.color, 0.7f));
                img.FillRect(x0 + cell - edge, y0, edge, cell, Pack(slot.color, 0.8f));
                if (marks != null) Glyph(img, marks.GlyphOf(slot.color), new Vector2(x0 + cell / 2f, y0 + cell / 2f), cell * 0.55f, Pack(ColourSymbols.InkFor(slot.color)));
            }
        return img;
    }

    /// <summary>A glyph <paramref name="width"/> pixels wide centred on <paramref name="centre"/> (image rows run down).</summary>
    private static void Glyph(Image img, SymbolGlyph glyph, Vector2 centre, float width, uint ink)
    {
        var tris = SymbolGlyphs.Triangles(glyph);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var pts = new Vector2[3];
            for (int k = 0; k < 3; k++) pts[k] = centre + new Vector2(tris[i + k].X, -tris[i + k].Y) * width;
            FillConvex(img, pts, ink);
        }
    }

    private readonly record struct Face(Vector2[] Corners, float Depth, uint Color);

    /// <summary>The whole model seen from the front, left and above, each cube with a lit top and shaded sides.</summary>
    public static Image Challenge(ChallengePreviewModel model, int size = 256)
    {
        var cubes = model.parts.SelectMany(p => p.Cubes).ToList();
        var img = new Image(size, size);
        if (cubes.Count == 0) return img;
        var occupied = new HashSet<Vector3>(cubes.Select(c => c.position));
        // Camera looks along +x, -y, +z: it sees the -x, +y and -z faces.
        var d = Vector3.Normalize(new Vector3(1, -1, 1));
        var right = Vector3.Normalize(new Vector3(1, 0, -1));
        var up = Vector3.Normalize(Vector3.Cross(d, right));
        Vector2 Project(Vector3 p) => new(Vector3.Dot(p, right), -Vector3.Dot(p, up));

        var faces = new List<Face>();
        foreach (var cube in cubes)
        {
            var o = cube.position;
            void Add(Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 e, float shade)
            {
                if (occupied.Contains(o + normal)) return;
                var centre = (a + b + c + e) / 4;
                faces.Add(new Face([Project(a), Project(b), Project(c), Project(e)], Vector3.Dot(centre, d), Pack(cube.color, shade)));
            }
            var x0 = o.X; var y0 = o.Y; var z0 = o.Z;
            Add(new(0, 1, 0), new(x0, y0 + 1, z0), new(x0 + 1, y0 + 1, z0), new(x0 + 1, y0 + 1, z0 + 1), new(x0, y0 + 1, z0 + 1), 1f);
            Add(new(-1, 0, 0), new(x0, y0, z0), new(x0, y0 + 1, z0), new(x0, y0 + 1, z0 + 1), new(x0, y0, z0 + 1), 0.78f);
            Add(new(0, 0, -1), new(x0, y0, z0), new(x0 + 1, y0, z0), new(x0 + 1, y0 + 1, z0), new(x0, y0 + 1, z0), 0.62f);
        }
        var all = faces.SelectMany(f => f.Corners).ToList();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minY = all.Min(p => p.Y), maxY = all.Max(p => p.Y);
        float scale = (size - 8) / MathF.Max(maxX - minX, maxY - minY);
        var offset = new Vector2((size - (maxX - minX) * scale) / 2, (size - (maxY - minY) * scale) / 2);
        // Far faces first, so nearer ones paint over them.
        foreach (var f in faces.OrderByDescending(f => f.Depth))
        {
            var pts = f.Corners.Select(p => (p - new Vector2(minX, minY)) * scale + offset).ToArray();
            FillConvex(img, pts, f.Color);
        }
        return img;
    }

    private static void FillConvex(Image img, Vector2[] pts, uint color)
    {
        int x0 = (int)MathF.Floor(pts.Min(p => p.X)), x1 = (int)MathF.Ceiling(pts.Max(p => p.X));
        int y0 = (int)MathF.Floor(pts.Min(p => p.Y)), y1 = (int)MathF.Ceiling(pts.Max(p => p.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int sign = 0;
                bool inside = true;
                for (int i = 0; i < pts.Length && inside; i++)
                {
                    var a = pts[i];
                    var b = pts[(i + 1) % pts.Length];
                    float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                    int s = cross > 0.0001f ? 1 : cross < -0.0001f ? -1 : 0;
                    if (s == 0) continue;
                    if (sign == 0) sign = s;
                    else if (s != sign) inside = false;
                }
                if (inside) img.Set(x, y, color);
            }
    }

    /// <summary>A rounded frame for the tutorial highlight: a white border on a clear centre, 9-slice friendly.</summary>
    public static Image Frame(int size = 64, int border = 6, int radius = 16)
    {
        var img = new Image(size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded square: negative inside.
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius);
                float qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                float dist = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                // Coverage of the ring, smoothed over a pixel at both edges so the frame scales up without jags.
                float a = Math.Clamp(0.5f - dist, 0, 1) * Math.Clamp(dist + border + 0.5f, 0, 1);
                if (a > 0) img.Set(x, y, 0xFFFFFF00u | (uint)MathF.Round(a * 255));
            }
        return img;
    }
}
