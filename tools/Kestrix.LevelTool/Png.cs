namespace Kestrix.LevelTool;

/// <summary>An RGBA image, 8 bits a channel, rows from the top.</summary>
public sealed class Image
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>
    /// Colours are 0xRRGGBBAA. Points outside the image are ignored, so FillRect may run over an
    /// edge; the cast to uint turns negatives into huge values, so one comparison covers both ends.
    /// </summary>
    public void Set(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = (byte)(rgba >> 24);
        Rgba[i + 1] = (byte)(rgba >> 16);
        Rgba[i + 2] = (byte)(rgba >> 8);
        Rgba[i + 3] = (byte)rgba;
    }

    /// <summary>
    /// There is no range test here as in Set: x and y must lie inside the image.
    /// </summary>
    public uint Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public void FillRect(int x0, int y0, int w, int h, uint rgba)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) Set(x, y, rgba);
    }
}

/// <summary>Writes PNG files, encoded by Skia as the game's own pictures are.</summary>
public static class Png
{
    public static byte[] Encode(Image image) => Kestrix.Game.Data.Import.PngWriter.Encode(image.Rgba, image.Width, image.Height);

    /// <summary>Writes the picture through a temporary file; see <see cref="SafeFile"/>.</summary>
    public static void Save(Image image, string path) => SafeFile.Write(path, Encode(image));
}
