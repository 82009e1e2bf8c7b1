#pragma warning disable RS0030 // The glyphs are read with raylib's own loader, as the back end reads them.
using Kestrix.Engine.Raylib;
using Raylib_cs;

namespace Kestrix.Window.Tests;

/// <summary>The UI font's atlas: every glyph in it, clear of its neighbours by the padding, in far less than raylib's own square.</summary>
public sealed class FontAtlasTests
{
    public static TheoryData<string> Fonts => new() { FontLibrary.UiFontFile, FontLibrary.UiBoldFontFile };

    [Theory]
    [MemberData(nameof(Fonts))]
    public unsafe void ShippedGlyphsPackClearOfEachOther(string file)
    {
        string content = Path.Combine(Executable.RepoRoot, "content");
        int[] codepoints = FontLibrary.ReadCovered(Path.Combine(content, FontLibrary.UiCoveredFile));
        byte[] bytes = File.ReadAllBytes(Path.Combine(content, file));
        GlyphInfo* glyphs;
        fixed (byte* b = bytes)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(b, bytes.Length, FontLibrary.AtlasSize, c, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null);
        try
        {
            var sizes = new (int W, int H)[codepoints.Length];
            for (int i = 0; i < sizes.Length; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            var (width, height) = AssertPacked(sizes);
            // raylib's own atlas for these glyphs is 2048 x 2048.
            Assert.True(width * height <= 2048 * 1024, $"{width}x{height}");
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Odd inputs: one glyph, empty glyphs (a space), one glyph wider than the rest together, many of one size.</summary>
    public static TheoryData<(int W, int H)[]> Odd => new()
    {
        new[] { (10, 10) },
        new[] { (0, 96), (0, 0), (30, 40) },
        new[] { (3000, 20), (5, 5), (6, 7) },
        Enumerable.Repeat((57, 96), 500).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void OddGlyphSetsPackClearOfEachOther((int W, int H)[] sizes) => _ = AssertPacked(sizes);

    private static (int Width, int Height) AssertPacked((int W, int H)[] sizes)
    {
        var places = new (int X, int Y)[sizes.Length];
        var (width, height) = FontAtlas.Pack(sizes, places);
        Assert.True(width > 0 && (width & (width - 1)) == 0 && height > 0 && (height & (height - 1)) == 0, $"{width}x{height}: not powers of two");
        int p = FontAtlas.Padding;
        // Each glyph with its padding: inside the atlas, and overlapping no other's.
        var rects = sizes.Select((s, i) => (X0: places[i].X - p, Y0: places[i].Y - p, X1: places[i].X + s.W + p, Y1: places[i].Y + s.H + p)).ToArray();
        foreach (var r in rects) Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= width && r.Y1 <= height, $"{r} leaves the {width}x{height} atlas");
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                bool apart = a.X1 <= b.X0 || b.X1 <= a.X0 || a.Y1 <= b.Y0 || b.Y1 <= a.Y0;
                Assert.True(apart, $"glyphs {i} and {j} overlap with their padding: {a} and {b}");
            }
        // No more than twice the padded glyphs' area, rounded to powers of two on both sides.
        long used = rects.Sum(r => (long)(r.X1 - r.X0) * (r.Y1 - r.Y0));
        Assert.True((long)width * height <= Math.Max(8 * used, 64L * 64), $"{width}x{height} for {used} texels of glyphs");
        return (width, height);
    }
}
