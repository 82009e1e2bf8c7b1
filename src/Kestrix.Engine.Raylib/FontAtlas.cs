using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// A font's atlas packed as tight as its glyphs, one byte a texel. raylib's own atlas is a power-of-two square with
/// a fifth to spare, two bytes a texel (grey, always white, and alpha): for the UI font's 357 glyphs at 96 px that
/// is 2048 x 2048, 8 MiB of the GL driver's memory per weight, where the glyphs need under a third of it. The
/// glyphs, their rectangles and padding are raylib's, so text draws exactly as with its atlas.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>raylib's space around each glyph in its atlas, so filtering never reads a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>The font rasterised at <paramref name="size"/> px, or default (no glyphs) when it cannot be read.</summary>
    public static Font Load(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = codepoints.Length;
        var sizes = new (int W, int H)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var places = new (int X, int Y)[count];
        var (width, height) = Pack(sizes, places);
        var recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++) recs[i] = new Rectangle(places[i].X, places[i].Y, sizes[i].W, sizes[i].H);

        byte* pixels = (byte*)MemAlloc((uint)(width * height));
        NativeMemory.Clear(pixels, (nuint)(width * height));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null) continue;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
            for (int y = 0; y < image.Height; y++)
                new ReadOnlySpan<byte>((byte*)image.Data + y * image.Width, image.Width).CopyTo(new Span<byte>(pixels + (y0 + y) * width + x0, image.Width));
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Texture2D texture = default;
        if (CanSwizzle())
        {
            texture = LoadTextureFromImage(atlas);
            if (texture.Id != 0 && !SwizzleToAlpha(texture.Id))
            {
                UnloadTexture(texture);
                texture = default;
            }
        }
        if (texture.Id == 0)
        {
            ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            texture = LoadTextureFromImage(atlas);
        }
        UnloadImage(atlas);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// Shelves of glyphs, tallest first, <see cref="Padding"/> clear of each other and of the edges, in the
    /// power-of-two size of least area that holds them (power-of-two sides keep every texel's coordinate exact, so
    /// the glyphs sample as in raylib's atlas). Fills <paramref name="places"/> with each glyph's corner.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> sizes, Span<(int X, int Y)> places)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var s = sizes.ToArray();
        Array.Sort(order, (a, b) => s[b].H != s[a].H ? s[b].H.CompareTo(s[a].H) : a.CompareTo(b));
        int widest = 1;
        foreach (var (w, _) in s) widest = Math.Max(widest, w + 2 * Padding);
        int best = 0;
        long bestArea = long.MaxValue;
        for (int width = 64; width <= 16384; width *= 2)
        {
            if (width < widest) continue;
            int height = NextPowerOfTwo(Shelve(s, places, order, width));
            long area = (long)width * height;
            // Ties go to the squarer atlas.
            if (area < bestArea || (area == bestArea && width <= height))
            {
                bestArea = area;
                best = width;
            }
        }
        return (best, NextPowerOfTwo(Shelve(s, places, order, best)));
    }

    /// <summary>Places the glyphs in rows <paramref name="width"/> wide; returns the height they take.</summary>
    private static int Shelve((int W, int H)[] sizes, Span<(int X, int Y)> places, int[] order, int width)
    {
        int x = Padding, y = Padding, row = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > width)
            {
                x = Padding;
                y += row + 2 * Padding;
                row = 0;
            }
            places[i] = (x, y);
            x += w + 2 * Padding;
            row = Math.Max(row, h);
        }
        return y + row + Padding;
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p *= 2;
        return p;
    }

    /// <summary>Texture swizzles came with GL 3.3; an older context keeps the two-channel atlas.</summary>
    private static bool CanSwizzle() => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>
    /// Reads the one channel as the alpha of white, as grey-and-alpha with the grey always white reads; false where
    /// the bare GL call is not to be had (the two-channel atlas is made instead).
    /// </summary>
    private static bool SwizzleToAlpha(uint id)
    {
        int* swizzle = stackalloc int[] { Gl.One, Gl.One, Gl.One, Gl.Red };
        Rlgl.EnableTexture(id);
        try
        {
            Gl.TexParameteriv(Gl.Texture2D, Gl.TextureSwizzleRgba, swizzle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }
}
