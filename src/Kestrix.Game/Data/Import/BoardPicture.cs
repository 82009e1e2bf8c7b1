using Kestrix.Engine;

namespace Kestrix.Game.Data.Import;

/// <summary>The picture of a board for a list: square cells with a light top edge and a dark bottom one, inactive cells clear.</summary>
public static class BoardPicture
{
    public static byte[] Png(LevelTemplate t, int size = 256)
    {
        var (rgba, w, h) = Rgba(t, size);
        return PngWriter.Encode(rgba, w, h);
    }

    /// <summary>The same picture as RGBA pixels (rows from the top) for a texture.</summary>
    public static (byte[] Rgba, int Width, int Height) Rgba(LevelTemplate t, int size = 256)
    {
        int n = Math.Max(1, Math.Max(t.row, t.col));
        int cell = Math.Max(4, size / n);
        int w = Math.Max(1, t.col * cell), h = Math.Max(1, t.row * cell);
        var rgba = new byte[w * h * 4];
        int edge = Math.Max(1, cell / 8);
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
            {
                var slot = t.itemSlots[r, c];
                if (!slot.isActive) continue;
                var col = slot.color;
                for (int y = 0; y < cell; y++)
                    for (int x = 0; x < cell; x++)
                    {
                        float shade = y < edge ? 1.25f : y >= cell - edge ? 0.7f : x >= cell - edge ? 0.82f : x < edge ? 1.12f : 1f;
                        int i = ((r * cell + y) * w + c * cell + x) * 4;
                        rgba[i] = Byte(col.r, shade);
                        rgba[i + 1] = Byte(col.g, shade);
                        rgba[i + 2] = Byte(col.b, shade);
                        rgba[i + 3] = 255;
                    }
            }
        return (rgba, w, h);
    }

    private static byte Byte(float v, float shade)
    {
        // Lighter edges move towards white, darker ones scale down, as light falls on a bevel.
        float f = shade > 1 ? v + (1 - v) * (shade - 1) : v * shade;
        return (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    }
}
