using System.Text;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The UI font: a TTF/OTF under content/fonts with its list of covered characters beside it. raylib only
/// rasterises the codepoints it is given, so every character of the list is loaded into the atlas.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The shipped UI font and the list of what it covers (both relative to the content folder).</summary>
    public const string UiFontFile = "fonts/kestrix-ui.otf";
    public const string UiCoveredFile = "fonts/covered.txt";

    /// <summary>Pixel size the atlas is rasterised at; larger texts scale it up.</summary>
    public const int AtlasSize = 72;

    private bool _owned;

    public Font Font { get; private set; }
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
            lib.Font = GetFontDefault();
            return lib;
        }
        int[] codepoints = ReadCovered(coveredPath);
        byte[] bytes = File.ReadAllBytes(fontPath);
        var font = LoadFontFromMemory(Path.GetExtension(fontPath), bytes, AtlasSize, codepoints, codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Error($"{fontPath}: cannot load the font; texts use the built-in font (no Chinese)");
            lib.Font = GetFontDefault();
            return lib;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        lib.Font = font;
        lib._owned = true;
        Log.Info($"font: {UiFontFile} with {font.GlyphCount} characters");
        return lib;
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

    public void Dispose()
    {
        if (_owned) UnloadFont(Font);
        _owned = false;
    }
}
