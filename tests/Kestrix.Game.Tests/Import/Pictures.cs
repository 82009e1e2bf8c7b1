using SkiaSharp;

namespace Kestrix.Game.Tests.Import;

/// <summary>
/// Test pictures drawn here and encoded in every format the import reads. Skia writes PNG, JPEG and WebP;
/// GIF and BMP, which it reads but does not write, are written by the small encoders below.
/// </summary>
public static class Pictures
{
    /// <summary>A landscape like a photo: a sky that fades, a sun, two hills, a tree and a lake with noise.</summary>
    public static SKBitmap Landscape(int width, int height, int seed = 1)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        float w = width, h = height;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.6f), [new SKColor(0x2B, 0x6C, 0xC4), new SKColor(0xF6, 0xC2, 0x8B)], SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, w, h, sky);
        using (var sun = new SKPaint { Color = new SKColor(0xFF, 0xE0, 0x5A), IsAntialias = true })
            canvas.DrawCircle(w * 0.72f, h * 0.28f, h * 0.12f, sun);
        using (var far = new SKPaint { Color = new SKColor(0x4E, 0x7D, 0x4A), IsAntialias = true })
            canvas.DrawOval(w * 0.25f, h * 0.75f, w * 0.55f, h * 0.3f, far);
        using (var near = new SKPaint { Color = new SKColor(0x2E, 0x5E, 0x2B), IsAntialias = true })
            canvas.DrawOval(w * 0.85f, h * 0.85f, w * 0.5f, h * 0.28f, near);
        using (var trunk = new SKPaint { Color = new SKColor(0x6D, 0x4C, 0x41) })
            canvas.DrawRect(w * 0.18f, h * 0.42f, w * 0.04f, h * 0.2f, trunk);
        using (var crown = new SKPaint { Color = new SKColor(0x1B, 0x7A, 0x3A), IsAntialias = true })
            canvas.DrawCircle(w * 0.2f, h * 0.4f, h * 0.1f, crown);
        using (var lake = new SKPaint { Color = new SKColor(0x1E, 0x88, 0xE5), IsAntialias = true })
            canvas.DrawOval(w * 0.5f, h * 0.93f, w * 0.3f, h * 0.06f, lake);
        // A camera's grain, so no two neighbouring pixels are quite alike.
        var rng = new Random(seed);
        var px = bmp.GetPixelSpan();
        for (int i = 0; i < px.Length; i += 4)
        {
            int n = rng.Next(-10, 11);
            for (int j = 0; j < 3; j++) px[i + j] = (byte)Math.Clamp(px[i + j] + n, 0, 255);
        }
        return bmp;
    }

    /// <summary>A red disc on a clear ground, for transparency.</summary>
    public static SKBitmap Disc(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var red = new SKPaint { Color = new SKColor(0xE5, 0x39, 0x35) };
        using var white = new SKPaint { Color = SKColors.White };
        canvas.DrawCircle(size / 2f, size / 2f, size * 0.45f, red);
        canvas.DrawRect(size * 0.3f, size * 0.45f, size * 0.4f, size * 0.1f, white);
        return bmp;
    }

    public static SKBitmap Solid(int width, int height, SKColor colour)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(colour);
        return bmp;
    }

    public static byte[] Encode(SKBitmap bmp, string format) => format switch
    {
        "png" => Skia(bmp, SKEncodedImageFormat.Png),
        "jpg" => Skia(bmp, SKEncodedImageFormat.Jpeg),
        "webp" => Skia(bmp, SKEncodedImageFormat.Webp),
        "gif" => Gif(bmp),
        "bmp" => Bmp(bmp),
        _ => throw new ArgumentException(format),
    };

    public static string Write(string dir, string name, SKBitmap bmp, string format)
    {
        string path = Path.Combine(dir, name + "." + format);
        File.WriteAllBytes(path, Encode(bmp, format));
        return path;
    }

    private static byte[] Skia(SKBitmap bmp, SKEncodedImageFormat f)
    {
        using var data = bmp.Encode(f, 90);
        return data.ToArray();
    }

    /// <summary>32-bit BMP with the rows bottom-up, as the format stores them.</summary>
    public static byte[] Bmp(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height, size = 54 + w * h * 4;
        var b = new byte[size];
        var s = new MemoryStream(b);
        var o = new BinaryWriter(s);
        o.Write((byte)'B'); o.Write((byte)'M'); o.Write(size); o.Write(0); o.Write(54);
        o.Write(40); o.Write(w); o.Write(h); o.Write((short)1); o.Write((short)32); o.Write(0); o.Write(w * h * 4); o.Write(2835); o.Write(2835); o.Write(0); o.Write(0);
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var c = bmp.GetPixel(x, y);
                o.Write(c.Blue); o.Write(c.Green); o.Write(c.Red); o.Write(c.Alpha);
            }
        return b;
    }

    /// <summary>
    /// A GIF of two frames (the second all black, to show only the first is read) with a 256-colour palette
    /// of 8 levels of red and green and 4 of blue. Every code is a literal and a clear code comes before the
    /// table would grow, which keeps the LZW writer to a few lines.
    /// </summary>
    public static byte[] Gif(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var o = new MemoryStream();
        o.Write("GIF89a"u8);
        o.Write(BitConverter.GetBytes((ushort)w));
        o.Write(BitConverter.GetBytes((ushort)h));
        o.WriteByte(0xF7); o.WriteByte(0); o.WriteByte(0);
        for (int i = 0; i < 256; i++)
        {
            o.WriteByte((byte)((i >> 5 & 7) * 255 / 7));
            o.WriteByte((byte)((i >> 2 & 7) * 255 / 7));
            o.WriteByte((byte)((i & 3) * 255 / 3));
        }
        var first = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = bmp.GetPixel(x, y);
                first[y * w + x] = (byte)((c.Red * 7 + 127) / 255 << 5 | (c.Green * 7 + 127) / 255 << 2 | (c.Blue * 3 + 127) / 255);
            }
        Frame(o, w, h, first);
        Frame(o, w, h, new byte[w * h]);
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    private static void Frame(MemoryStream o, int w, int h, byte[] indices)
    {
        o.Write([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
        o.WriteByte(0x2C);
        o.Write(BitConverter.GetBytes((ushort)0)); o.Write(BitConverter.GetBytes((ushort)0));
        o.Write(BitConverter.GetBytes((ushort)w)); o.Write(BitConverter.GetBytes((ushort)h));
        o.WriteByte(0);
        o.WriteByte(8);
        var bits = new List<byte>();
        int acc = 0, n = 0;
        void Code(int code)
        {
            acc |= code << n;
            n += 9;
            while (n >= 8) { bits.Add((byte)acc); acc >>= 8; n -= 8; }
        }
        Code(256);
        for (int i = 0; i < indices.Length; i++)
        {
            if (i > 0 && i % 250 == 0) Code(256);
            Code(indices[i]);
        }
        Code(257);
        if (n > 0) bits.Add((byte)acc);
        for (int i = 0; i < bits.Count; i += 255)
        {
            int len = Math.Min(255, bits.Count - i);
            o.WriteByte((byte)len);
            o.Write(bits.ToArray(), i, len);
        }
        o.WriteByte(0);
    }
}
