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

    private static HashSet<int> Covered()
    {
        var set = new HashSet<int>();
        foreach (string line in File.ReadLines(Path.Combine(Content, "fonts", "covered.txt"), Encoding.UTF8))
        {
            if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
            foreach (var r in line.EnumerateRunes()) set.Add(r.Value);
        }
        return set;
    }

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
            foreach (var r in text.EnumerateRunes())
                if (r.Value > 0x7E && !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && !covered.Contains(r.Value)) missing.TryAdd(r.Value, where);
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Executable.RepoRoot, "src", "Kestrix.Game"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (string line in File.ReadLines(file))
            {
                string code = line.TrimStart();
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

    [Fact]
    public void FontAndLicenceShipTogether()
    {
        Assert.True(new FileInfo(Path.Combine(Content, "fonts", "kestrix-ui.otf")).Length > 10_000);
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(Content, "fonts", "OFL.txt")));
    }
}
