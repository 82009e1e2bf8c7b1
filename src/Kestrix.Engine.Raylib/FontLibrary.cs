using System.Text;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The UI font and its bold weight: TTF/OTF files under content/fonts with their list of covered characters
/// beside them. raylib only rasterises the codepoints it is given, so every character of the list is loaded
/// into each atlas. It also tells the layout how wide characters are.
/// </summary>
public sealed class FontLibrary : IDisposable, Kestrix.Engine.UI.Layout.ITextMeasure
{
    /// <summary>The shipped UI font and the list of what it covers (both relative to the content folder).</summary>
    public const string UiFontFile = "fonts/kestrix-ui.otf";
    public const string UiBoldFontFile = "fonts/kestrix-ui-bold.otf";
    public const string UiCoveredFile = "fonts/covered.txt";

    /// <summary>Pixel size the atlas is rasterised at; larger texts scale it up.</summary>
    public const int AtlasSize = 96;

    private bool _owned, _boldOwned;

    public Font Font { get; private set; }

    /// <summary>The bold weight (titles); the regular font when the bold one could not be loaded.</summary>
    public Font Bold { get; private set; }

    public Font For(bool bold) => bold ? Bold : Font;

    float Kestrix.Engine.UI.Layout.ITextMeasure.LineHeightPerEm => EmToLineHeight;

    public float Advance(int codepoint, bool bold)
    {
        var f = For(bold);
        return f.BaseSize > 0 ? TextLayout.Advance(f, codepoint) / f.BaseSize : 0.5f;
    }

    /// <summary>
    /// raylib sizes a font by its line height (ascent + descent); texts are sized by the em, as font sizes
    /// usually are. Multiply a text's size by this to get raylib's size.
    /// </summary>
    public float EmToLineHeight { get; private set; } = 1f;
    public int GlyphCount => Font.GlyphCount;
    public bool IsShippedFont => _owned;

    /// <summary>Loads the UI font from the content folder, falling back to raylib's built-in font with one error line.</summary>
    public static FontLibrary LoadUi(string contentRoot)
    {
        var lib = new FontLibrary();
        string fontPath = Path.Combine(contentRoot, UiFontFile);
        string coveredPath = Path.Combine(contentRoot, UiCoveredFile);
        if (!File.Exists(fontPath))
        {
            Log.Error($"{fontPath}: font not found; texts use the built-in font (no Chinese)");
            lib.Font = lib.Bold = GetFontDefault();
            return lib;
        }
        int[] codepoints = ReadCovered(coveredPath);
        byte[] bytes = File.ReadAllBytes(fontPath);
        // The rasteriser trusts the font's table directory; a damaged file would read past its end.
        if (MediaCheck.Font(bytes) is { } fault)
        {
            Log.Error($"{fontPath}: {fault}; texts use the built-in font (no Chinese)");
            lib.Font = GetFontDefault();
            return lib;
        }
        var font = FontAtlas.Load(bytes, AtlasSize, codepoints);
        if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Error($"{fontPath}: cannot load the font; texts use the built-in font (no Chinese)");
            lib.Font = lib.Bold = GetFontDefault();
            return lib;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        lib.Font = lib.Bold = font;
        lib.EmToLineHeight = LineHeightPerEm(bytes);
        lib._owned = true;
        Log.Info($"font: {UiFontFile} with {font.GlyphCount} characters, atlas {font.Texture.Width}x{font.Texture.Height}");
        string boldPath = Path.Combine(contentRoot, UiBoldFontFile);
        if (!File.Exists(boldPath))
        {
            Log.Error($"{boldPath}: font not found; bold texts use the regular weight");
            return lib;
        }
        var bold = FontAtlas.Load(File.ReadAllBytes(boldPath), AtlasSize, codepoints);
        if (!IsFontValid(bold) || bold.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Error($"{boldPath}: cannot load the font; bold texts use the regular weight");
            return lib;
        }
        SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        DropGlyphImages(bold);
        lib.Bold = bold;
        lib._boldOwned = true;
        return lib;
    }

    /// <summary>
    /// raylib keeps a CPU image of every glyph beside the atlas, for drawing text into images, which nothing here
    /// does; drawing reads the atlas and the glyph metrics only. Freed, the images leave the font (UnloadFont frees
    /// nothing twice: their pointers are null).
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Codepoints of the covered list (comment lines start with "# "), ASCII always included.</summary>
    public static int[] ReadCovered(string path)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        if (File.Exists(path))
        {
            foreach (string line in File.ReadLines(path, Encoding.UTF8))
            {
                if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
                foreach (var r in line.EnumerateRunes())
                    if (r.Value >= 0x20) set.Add(r.Value);
            }
        }
        else Log.Error($"{path}: list of covered characters not found; the font loads ASCII only");
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    /// <summary>(ascender - descender) / units per em from the font's hhea and head tables; 1 when unreadable.</summary>
    public static float LineHeightPerEm(byte[] font)
    {
        static int U16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
        static int S16(byte[] b, int o) => (short)U16(b, o);
        try
        {
            int tables = U16(font, 4);
            int head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                string tag = Encoding.ASCII.GetString(font, rec, 4);
                int offset = (font[rec + 8] << 24) | (font[rec + 9] << 16) | (font[rec + 10] << 8) | font[rec + 11];
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return 1f;
            int unitsPerEm = U16(font, head + 18);
            int ascender = S16(font, hhea + 4), descender = S16(font, hhea + 6);
            float r = (ascender - descender) / (float)unitsPerEm;
            return unitsPerEm > 0 && r is > 0.5f and < 3f ? r : 1f;
        }
        catch (IndexOutOfRangeException)
        {
            return 1f;
        }
    }

    public void Dispose()
    {
        if (_boldOwned) UnloadFont(Bold);
        if (_owned) UnloadFont(Font);
        _owned = _boldOwned = false;
    }
}
