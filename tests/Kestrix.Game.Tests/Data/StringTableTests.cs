/*
 * Tests the text files texts/zh.json and texts/en.json and the choice between their languages. The
 * shipped files are loaded as they are; for the fault cases the whole content is copied to a
 * temporary folder and one text file is damaged, by Edit or by replacing or deleting it. The same
 * line must then come from StringTable.Load and, with the folder in front, from
 * GameBoot.CheckContent; the Edit cases look for it in the report of ContentValidator as well. The
 * last theory needs no files and feeds locale variables to Languages.FromEnvironment.
 */
using System.Text.RegularExpressions;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

/// <summary>The string table is read as strictly as any content: each fault stops the start with one line, and the tool names it too.</summary>
[Collection(GameCollection.Name)]
public sealed class StringTableTests : IDisposable
{
    /// <summary>
    /// Not created here, since CopyShippedContent makes each directory as it copies; the tests on
    /// the shipped table never need it.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-texts", create: false);

    public StringTableTests() => Prefs.OpenInMemory();

    public void Dispose()
    {
        // The content root is static and shared with other tests, so it goes back to the shipped
        // content before the temporary folder is deleted.
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    /// <summary>The shipped challenges, each of which needs its name in both languages.</summary>
    private static readonly string[] Challenges = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "collections", "ChallengeCollection.json")))
        .RootElement.GetProperty("challenges").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void TheShippedTableIsCompleteInBothLanguages()
    {
        var errors = new List<string>();
        // Load does not throw on a fault: it adds a line to errors and returns null, as the fault
        // tests below show.
        var table = StringTable.Load(RepoPaths.Content, Challenges, errors);
        Assert.Empty(errors);
        // The expected count is one text per declared key plus one name per challenge, so a
        // surplus entry shows up as well as a missing one.
        foreach (var language in Languages.All)
            Assert.Equal(TextKeys.Placeholders.Count + Challenges.Length, table!.TextsOf(language).Count);
        // The system's own texts, word for word.
        Assert.Equal("关卡完成", table!.Get(Language.Chinese, TextKeys.WinSpecial));
        Assert.Equal("特殊关卡", table.Get(Language.Chinese, TextKeys.GameSpecial));
        Assert.Equal("选择并长按1块积木", table.Get(Language.Chinese, TextKeys.TutorialTray));
        Assert.Equal("需要帮助时点击此处", table.Get(Language.Chinese, TextKeys.TutorialHint));
        Assert.Equal("Level complete!", table.Get(Language.English, TextKeys.WinSpecial));
        // English texts may hold no Chinese characters, except the entry that names the Chinese
        // language. Joining the values lets one match cover them all.
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", string.Concat(table.TextsOf(Language.English).Where(kv => kv.Key != TextKeys.LanguageChinese).Select(kv => kv.Value)));
    }

    /// <summary>A key written in the code but not declared would never be checked: every constant is in the table of placeholders.</summary>
    [Fact]
    public void EveryKeyConstantIsDeclaredWithItsPlaceholders()
    {
        // IsLiteral picks the const fields. ChallengePrefix is left out because it is only the
        // start of a key, completed by a challenge's name as in "challenge.castle".
        var constants = typeof(TextKeys).GetFields().Where(f => f.IsLiteral && f.Name != nameof(TextKeys.ChallengePrefix)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Sorted on both sides, as only membership matters. The check works both ways: a declared
        // key without a constant fails too.
        Assert.Equal(constants.Order(), TextKeys.Placeholders.Keys.Order());
    }

    /// <summary>
    /// Each change may cause one fault only. "+home.play" leaves the existing entry in place, so
    /// the key then stands in the file twice.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // file, what is done to it (key => new line, or "-key" to drop it, "+key" to add one), the line expected
        { "zh", "-win.special", "texts/zh.json: win.special: missing" },
        { "en", "+win.specail: \"Level complete!\"", "texts/en.json: win.specail: unknown key (the game never shows it)" },
        { "zh", "home.level: \"第关\"", "texts/zh.json: home.level: expected 1 placeholder, {0}, found none" },
        { "en", "game.stage: \"STAGE {0}/{0}\"", "texts/en.json: game.stage: expected 2 placeholders, {0} to {1}, found {0}" },
        { "en", "home.play: \"Play {0}\"", "texts/en.json: home.play: expected no placeholder, found {0}" },
        { "zh", "home.play: \"开始吧鑫\"", "texts/zh.json: home.play: not in the UI font: '吧' (U+5427), '鑫' (U+946B); add them to fonts/strings.txt and run tools/make-font.sh" },
        { "zh", "home.play: 3", "texts/zh.json: home.play: expected a text, found the number 3" },
        { "zh", "home.play: \"\"", "texts/zh.json: home.play: the text is empty" },
        { "en", "+home.play: \"Play\"", "texts/en.json: home.play: given twice" },
        { "en", "-challenge.castle", "texts/en.json: challenge.castle: missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultGivesOneLineAtTheStartAndInTheTool(string language, string change, string expected)
    {
        // The full content is needed, not just the texts, because CheckContent and Validate look
        // at the whole folder.
        CopyShippedContent();
        Edit(Path.Combine(_dir, "texts", language + ".json"), change);
        var errors = new List<string>();
        Assert.Null(StringTable.Load(_dir, Challenges, errors));
        // Comparing the whole list also rules out follow-on faults from the same change.
        Assert.Equal(new[] { expected }, errors);
        // The game's start: the same line, with the file in full; the tool: the same line among its report.
        string? line = GameBoot.CheckContent(_dir);
        // The expected line begins with the relative path, so combining it with the folder yields
        // the same message with the file's full path.
        Assert.Equal(Path.Combine(_dir, expected), line);
        // Only containment is asked of the tool, which may report other things as well.
        Assert.Contains(expected, ContentValidator.Validate(_dir).Errors);
    }

    /// <summary>
    /// The first value is the file's entire text, with an empty string meaning that the file is
    /// deleted. The expected text is only a beginning, so the column and the parser's wording stay
    /// open.
    /// </summary>
    [Theory]
    [InlineData("", "texts/zh.json: $: file not found")]
    [InlineData("{ \"home.play\": ", "texts/zh.json: line 1, column ")]
    [InlineData("[\"开始\"]", "texts/zh.json: $: expected an object of key: text, found a list")]
    public void AMissingOrUnreadableFileIsOneLine(string content, string expected)
    {
        CopyShippedContent();
        string zh = Path.Combine(_dir, "texts", "zh.json");
        if (content.Length == 0) File.Delete(zh);
        else File.WriteAllText(zh, content);
        var errors = new List<string>();
        Assert.Null(StringTable.Load(_dir, Challenges, errors));
        Assert.Single(errors);
        Assert.StartsWith(expected, errors[0], StringComparison.Ordinal);
        Assert.StartsWith(Path.Combine(_dir, expected), GameBoot.CheckContent(_dir), StringComparison.Ordinal);
    }

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG. With en_GB in LC_ALL and zh_CN in the other two the
    /// result is English, while empty strings count as unset and let LANG decide. A locale that is
    /// not Chinese, such as "C" or de_DE, gives English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_US.UTF-8", Language.English)]
    [InlineData(null, null, "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, null, "zh_TW", Language.Chinese)]
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", Language.Chinese)]
    [InlineData("en_GB.UTF-8", "zh_CN.UTF-8", "zh_CN.UTF-8", Language.English)]
    [InlineData("", "", "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, null, "C", Language.English)]
    [InlineData(null, null, null, Language.English)]
    [InlineData("de_DE.UTF-8", null, null, Language.English)]
    public void TheSystemLanguageIsTheFirstLocaleVariableSet(string? lcAll, string? lcMessages, string? lang, Language expected)
    {
        // The indexer throws for a name not in the dictionary, so reading a variable other than
        // these three would fail the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Languages.FromEnvironment(name => env[name]));
    }

    /// <summary>Replaces, drops or adds one line of a table file written one key a line.</summary>
    private static void Edit(string path, string change)
    {
        var lines = File.ReadAllLines(path).ToList();
        // The closing quote and colon are part of the match, so a key is not mistaken for a longer
        // one that starts the same. The result is -1 when the key is absent.
        int IndexOf(string key) => lines.FindIndex(l => l.TrimStart().StartsWith($"\"{key}\":", StringComparison.Ordinal));
        if (change[0] == '-')
        {
            int i = IndexOf(change[1..]);
            Assert.True(i > 0, change);
            lines.RemoveAt(i);
        }
        else
        {
            bool add = change[0] == '+';
            // The key ends at the first colon and the rest is taken over as raw JSON. "home.play:
            // 3" thus becomes a line with the number 3, not the text "3".
            var m = Regex.Match(add ? change[1..] : change, "^([^:]+): (.*)$");
            string line = $"  \"{m.Groups[1].Value}\": {m.Groups[2].Value},";
            // Placed right after the opening brace, the new line is followed by other entries, so
            // its trailing comma is correct.
            if (add) lines.Insert(1, line);
            else
            {
                int i = IndexOf(m.Groups[1].Value);
                Assert.True(i > 0, change);
                lines[i] = line;
            }
        }
        // The last entry must not end in a comma.
        int last = lines.FindLastIndex(l => l.TrimStart().StartsWith('"'));
        // A replaced line always gets a comma, and removing the last entry leaves one on the line
        // before it; either would make the file fail for the wrong reason.
        lines[last] = lines[last].TrimEnd(',');
        File.WriteAllLines(path, lines);
    }

    private void CopyShippedContent()
    {
        foreach (var f in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_dir, Path.GetRelativePath(RepoPaths.Content, f));
            // File.Copy does not create directories, and it throws if the target exists, so the
            // copy is made once per case.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }
}
