namespace Kestrix.Engine.Rendering;

/// <summary>
/// A CPU-side RGBA image (8 bits a channel, rows from the top), or a content image file the backend loads.
/// Backends re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Texture
{
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>Full path of an image file to load instead of <see cref="Pixels"/>, or null.</summary>
    public string? FilePath { get; }

    public Texture2D(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    private Texture2D(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = Array.Empty<byte>();
    }

    /// <summary>An image file (PNG) read by the backend when first drawn.</summary>
    public static Texture2D FromFile(string fullPath, int width = 0, int height = 0) => new(fullPath, width, height);

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Replaces every pixel (RGBA, rows from the top).</summary>
    public void SetPixels(byte[] rgba, int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <summary>Marks pixel changes for upload.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
