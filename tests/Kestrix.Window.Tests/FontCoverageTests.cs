/*
 * Checks from files alone, with no window, that shown text can be drawn, following a chain of two
 * links: characters in game text must be listed in covered.txt, and characters listed there must
 * have a glyph in both font weights. Covered reads the list for the first link, and the text tests
 * compare sample strings, source literals and JSON content against it. CmapCodepoints parses a
 * font's bytes for the second. Each test reads its files afresh and collects what is missing
 * before asserting, so the tests share no state, run in any order and report all gaps at once.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrix.Window.Tests;

/// <summary>
/// raylib draws only the characters the font atlas was built with, and the atlas is built from
/// content/fonts/covered.txt (written with the font subset by tools/make-font.sh). A text the game shows
/// with a character outside it would draw as "?" or blank.
/// </summary>
public sealed partial class FontCoverageTests
{
    private static string Content => Path.Combine(Executable.RepoRoot, "content");

    /// <summary>
    /// Codepoints rather than chars, so a character stored as a surrogate pair counts as one entry.
    /// </summary>
    private static HashSet<int> Covered()
    {
        var set = new HashSet<int>();
        foreach (string line in File.ReadLines(Path.Combine(Content, "fonts", "covered.txt"), Encoding.UTF8))
        {
            // Only "#" followed by a space marks a note; a line starting "#$%" is data, which lets
            // "#" itself be listed.
            if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
            foreach (var r in line.EnumerateRunes()) set.Add(r.Value);
        }
        return set;
    }

    /// <summary>
    /// The last row is printable ASCII from space to "~"; the scan of the game's sources passes
    /// over that range, so it is checked here.
    /// </summary>
    [Theory]
    [InlineData("关卡完成")]
    [InlineData("特殊关卡")]
    [InlineData("选择并长按1块积木")]
    [InlineData("需要帮助时点击此处")]
    [InlineData("Level 12 … 3 × 4 • 100%")]
    [InlineData(" !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~")]
    public void ShownTextsAreCovered(string text)
    {
        var covered = Covered();
        var missing = text.EnumerateRunes().Where(r => !covered.Contains(r.Value)).Select(r => $"U+{r.Value:X4} '{r}'").ToList();
        Assert.True(missing.Count == 0, $"not in the font: {string.Join(", ", missing)}; add them to content/fonts/strings.txt and run tools/make-font.sh");
    }

    /// <summary>
    /// Matches within one line, quotes included. A backslash is consumed together with the
    /// character after it, so \" does not end the literal.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringLiteral();

    /// <summary>Every non-ASCII character in a string literal of the game's code or in a content text.</summary>
    [Fact]
    public void EveryCharacterOfTheGamesStringsIsCovered()
    {
        var covered = Covered();
        var missing = new SortedDictionary<int, string>();
        void Scan(string text, string where)
        {
            // Clamping to 0xFFFF keeps the cast from wrapping: U+10085 would otherwise become
            // U+0085, a control character, and be skipped. TryAdd keeps the first file a character
            // was found in.
            foreach (var r in text.EnumerateRunes())
                if (r.Value > 0x7E && !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && !covered.Contains(r.Value)) missing.TryAdd(r.Value, where);
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Executable.RepoRoot, "src", "Kestrix.Game"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (string line in File.ReadLines(file))
            {
                string code = line.TrimStart();
                // Drops whole-line comments only; quoted text in a comment after code is still
                // scanned.
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in StringLiteral().Matches(line)) Scan(m.Value, Path.GetRelativePath(Executable.RepoRoot, file));
            }
        }
        foreach (string file in Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories))
            Scan(File.ReadAllText(file), Path.GetRelativePath(Executable.RepoRoot, file));
        Assert.True(missing.Count == 0,
            "not in the font: " + string.Join(", ", missing.Select(kv => $"U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' ({kv.Value})"))
            + "; add them to content/fonts/strings.txt and run tools/make-font.sh");
    }

    /// <summary>Every character of every text of the string table, in every language.</summary>
    [Fact]
    public void EveryTextOfTheStringTableIsCovered()
    {
        var covered = Covered();
        var files = Directory.GetFiles(Path.Combine(Content, "texts"), "*.json");
        // Without this, an empty folder would pass with nothing checked.
        Assert.True(files.Length >= 2, "the string table has fewer than two languages");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
            foreach (var kv in System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateObject())
                foreach (var r in kv.Value.GetString()!.EnumerateRunes())
                    if (r.Value >= 0x20 && !covered.Contains(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' ({Path.GetFileName(file)}: {kv.Name})");
        Assert.True(missing.Count == 0, "not in the font: " + string.Join(", ", missing) + "; run tools/make-font.sh");
    }

    /// <summary>covered.txt only says what the atlas asks for; a character the font itself lacks draws blank (in either weight).</summary>
    [Theory]
    [InlineData("kestrix-ui.otf")]
    [InlineData("kestrix-ui-bold.otf")]
    public void TheFontHasAGlyphForEveryCoveredCharacter(string file)
    {
        var glyphs = CmapCodepoints(File.ReadAllBytes(Path.Combine(Content, "fonts", file)));
        var missing = Covered().Where(c => c >= 0x20 && !glyphs.Contains(c)).Order().Select(c => $"U+{c:X4}").ToList();
        // Asserted before the missing list, so a map that could not be parsed is reported as such
        // and not as hundreds of absent glyphs.
        Assert.True(glyphs.Contains('A') && glyphs.Contains(0x5173), "the character map was not read"); // 'A' and 关
        Assert.True(missing.Count == 0, $"no glyph in {file} for {string.Join(", ", missing)}; run tools/make-font.sh");
    }

    /// <summary>Codepoints with a glyph, from the font's Unicode character map (format 4 or 12).</summary>
    private static HashSet<int> CmapCodepoints(byte[] f)
    {
        // Font files store numbers big-endian.
        int U16(int o) => (f[o] << 8) | f[o + 1];
        int U32(int o) => (f[o] << 24) | (f[o + 1] << 16) | (f[o + 2] << 8) | f[o + 3];
        int cmap = -1;
        // The table directory starts at byte 12 with 16 bytes per table: tag, checksum, offset,
        // length.
        for (int i = 0, n = U16(4); i < n; i++)
            if (Encoding.ASCII.GetString(f, 12 + i * 16, 4) == "cmap") cmap = U32(12 + i * 16 + 8);
        Assert.True(cmap >= 0, "the font has no cmap table");
        var set = new HashSet<int>();
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int platform = U16(cmap + 4 + i * 8), encoding = U16(cmap + 4 + i * 8 + 2);
            // Other platform and encoding pairs need not be keyed by Unicode codepoints; accepted
            // subtables are merged into one set.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int t = cmap + U32(cmap + 4 + i * 8 + 4);
            int format = U16(t);
            if (format == 4)
            {
                // The extra 2 skips a padding field between the end and start arrays.
                int segs = U16(t + 6) / 2, ends = t + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = U16(deltas + s * 2), range = U16(ranges + s * 2);
                    // 0xFFFF only closes the segment list and is no character.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With range 0 the sum wraps at 16 bits: 0x41 + 0xFFE0 gives glyph 0x21.
                        // Otherwise range is a byte offset from its own position to a glyph entry,
                        // where 0 means no glyph and takes no delta.
                        int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(ranges + s * 2 + range + (c - start) * 2);
                        if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                for (int g = 0, groups = U32(t + 12); g < groups; g++)
                {
                    // Glyphs run on from first: start 0x41, first 10 puts 0x43 at glyph 12.
                    int start = U32(t + 16 + g * 12), end = U32(t + 16 + g * 12 + 4), first = U32(t + 16 + g * 12 + 8);
                    for (int c = start; c <= end; c++)
                        if (first + (c - start) != 0) set.Add(c);
                }
            }
        }
        return set;
    }

    [Fact]
    public void FontAndLicenceShipTogether()
    {
        // The size floor catches an empty or stub font; a missing one throws on Length.
        Assert.True(new FileInfo(Path.Combine(Content, "fonts", "kestrix-ui.otf")).Length > 10_000);
        Assert.True(new FileInfo(Path.Combine(Content, "fonts", "kestrix-ui-bold.otf")).Length > 10_000);
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(Content, "fonts", "OFL.txt")));
    }
}
