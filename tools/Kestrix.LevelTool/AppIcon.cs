using System.Numerics;
using static Kestrix.LevelTool.IconShapes;

namespace Kestrix.LevelTool;

/// <summary>
/// The game's own icon for application menus: a board of coloured cubes on the game's blue tile, with one
/// domino lifted above its two empty cells. Drawn from the same distance functions as the UI icons, layer by
/// layer, so every size has smooth edges of its own rather than a scaled picture's.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes desktops look for in the hicolor theme.</summary>
    public static readonly int[] Sizes = [48, 64, 128, 256, 512];

    private readonly record struct Layer(IconShapes.Shape Shape, Func<Vector2, Vector4> Colour, float Soft = 0);

    private static Vector4 Hex(string hex, float alpha = 1) =>
        new(System.Convert.ToInt32(hex[1..3], 16) / 255f, System.Convert.ToInt32(hex[3..5], 16) / 255f, System.Convert.ToInt32(hex[5..7], 16) / 255f, alpha);

    private static Vector4 Darker(Vector4 c) => new(c.X * 0.68f, c.Y * 0.68f, c.Z * 0.68f, c.W);

    // The board, top row first; '.' is an empty cell the lifted domino belongs in.
    private static readonly string[] Board = ["BB.", "BG.", "RRG"];

    private static readonly Dictionary<char, Vector4> Colours = new()
    {
        ['R'] = Hex("#E53935"), ['G'] = Hex("#43A047"), ['B'] = Hex("#1E88E5"), ['Y'] = Hex("#FFC53D"),
    };

    private const float Step = 0.5f, Half = 0.2f, Round = 0.07f;

    private static Vector2 Cell(int row, int col) => new((col - 1) * Step, (1 - row) * Step);

    private static List<Layer> Layers()
    {
        var top = Hex("#5A8BC9");
        var bottom = Hex("#23365C");
        var layers = new List<Layer>
        {
            new(p => Box(p, Vector2.Zero, new(0.92f, 0.92f), 0.24f), p => Vector4.Lerp(bottom, top, Math.Clamp((p.Y + 0.92f) / 1.84f, 0, 1))),
            new(p => Box(p, Vector2.Zero, new(0.78f, 0.78f), 0.14f), _ => Hex("#1B2A47", 0.55f)),
        };
        var lifted = new List<Vector2>();
        for (int r = 0; r < Board.Length; r++)
            for (int c = 0; c < Board[r].Length; c++)
            {
                var at = Cell(r, c);
                if (Board[r][c] == '.')
                {
                    lifted.Add(at);
                    layers.Add(new(p => Box(p, at, new(Half, Half), Round), _ => Hex("#0E1830", 0.7f)));
                }
                else Cube(layers, at, Colours[Board[r][c]]);
            }
        // The domino's shadow falls on its cells; the domino floats up and to the right of them.
        var lift = new Vector2(0.07f, 0.12f);
        layers.Add(new(p => Min(lifted.Select(a => Box(p, a + new Vector2(0.03f, -0.03f), new(Half, Half), Round)).ToArray()), _ => new Vector4(0, 0, 0.05f, 0.45f), Soft: 0.07f));
        // One piece: a bridge of its lip colour joins the two cubes.
        var (upper, lower) = (lifted[0] + lift, lifted[1] + lift);
        layers.Add(new(p => Box(p, (upper + lower) / 2, new(Half, (upper.Y - lower.Y) / 2), Round), _ => Darker(Colours['Y'])));
        foreach (var a in lifted) Cube(layers, a + lift, Colours['Y']);
        return layers;
    }

    /// <summary>A cube seen from the front: its face over a darker lip, and a soft light on the upper left.</summary>
    private static void Cube(List<Layer> layers, Vector2 at, Vector4 colour)
    {
        layers.Add(new(p => Box(p, at, new(Half, Half), Round), _ => Darker(colour)));
        layers.Add(new(p => Box(p, at + new Vector2(0, 0.035f), new(Half - 0.015f, Half - 0.035f), Round - 0.01f), _ => colour));
        layers.Add(new(p => Box(p, at + new Vector2(-0.07f, 0.11f), new(0.07f, 0.035f), 0.035f), _ => new Vector4(1, 1, 1, 0.28f)));
    }

    /// <summary>The icon at <paramref name="size"/> pixels square, transparent outside the tile.</summary>
    public static Image Draw(int size)
    {
        var layers = Layers();
        var img = new Image(size, size);
        float scale = size / 2f; // pixels per icon unit
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / scale - 1, 1 - (y + 0.5f) / scale);
                var rgb = Vector3.Zero;
                float alpha = 0;
                foreach (var layer in layers)
                {
                    float d = layer.Shape(p);
                    // One pixel of edge, or a soft one for shadows.
                    float cover = layer.Soft > 0 ? Math.Clamp(0.5f - d / (2 * layer.Soft), 0, 1) : Math.Clamp(0.5f - d * scale, 0, 1);
                    if (cover <= 0) continue;
                    var c = layer.Colour(p);
                    float a = c.W * cover;
                    // Straight alpha "over": colours weighted by their coverage.
                    rgb = new Vector3(c.X, c.Y, c.Z) * a + rgb * (1 - a);
                    alpha = a + alpha * (1 - a);
                }
                if (alpha <= 0) continue;
                var o = rgb / alpha;
                uint px = (uint)MathF.Round(Math.Clamp(o.X, 0, 1) * 255) << 24 | (uint)MathF.Round(Math.Clamp(o.Y, 0, 1) * 255) << 16
                    | (uint)MathF.Round(Math.Clamp(o.Z, 0, 1) * 255) << 8 | (uint)MathF.Round(alpha * 255);
                img.Set(x, y, px);
            }
        return img;
    }
}
