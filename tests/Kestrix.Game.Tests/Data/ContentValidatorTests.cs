/*
 * Tests ContentValidator, which collects faults in a content folder as lines of file, field and
 * message, and the start-up check, which gives one line or null. The shipped content must pass and
 * must also meet some limits on its size and variety. Broken cases come in two ways: WriteLevel
 * writes a single small level with faulty shapes, and CopyShippedContent copies the whole shipped
 * tree so that a test can spoil one file in it. The content root is static, so Dispose sets it
 * back to the shipped content after each test.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

/// <summary>The content rules the game trusts at run time, checked on the shipped content and on small broken fixtures.</summary>
[Collection(GameCollection.Name)]
public sealed class ContentValidatorTests : IDisposable
{
    /// <summary>
    /// Not created here; WriteLevel and CopyShippedContent make the folders they write to.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-validate", create: false);

    /// <summary>
    /// Keeps the preferences in memory for these tests.
    /// </summary>
    public ContentValidatorTests() => Prefs.OpenInMemory();

    public void Dispose()
    {
        // Done before the folder is deleted, so the static root is not left on a path that no
        // longer exists.
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    [Fact]
    public void TheShippedContentHasNoErrors()
    {
        var report = ContentValidator.Validate(RepoPaths.Content);
        Assert.Empty(report.Errors);
        // The summary is passed as the failure message, so a count that is too low is shown with
        // the others.
        Assert.True(report.MainLevels >= 40, report.Summary);
        Assert.True(report.SpecialLevels >= 6, report.Summary);
        Assert.True(report.Challenges >= 3, report.Summary);
        // Null means that the start-up check found nothing to report.
        Assert.Null(ContentCheck.Run(RepoPaths.Content));
    }

    [Fact]
    public void TheShippedContentGrowsAsThePlayerDoes()
    {
        Resources.SetContentRoot(RepoPaths.Content);
        var main = Resources.Load<LevelCollection>(ContentPaths.LevelCollection).levelTemplates;
        // The first level has to be an easy one: two or three shapes on at most nine cells.
        Assert.InRange(main[0].ShapeCount, 2, 3);
        Assert.True(main[0].row * main[0].col <= 9);
        Assert.Contains(main, t => t.col > 12);
        Assert.Contains(main, t => t.row >= 10 && t.col >= 10 && t.ShapeCount is >= 12 and <= 20);
        Assert.All(main, t => Assert.NotNull(t.levelSprite));
        var specials = Resources.Load<LevelCollection>(ContentPaths.SpecialLevelCollection).levelTemplates;
        // Allows one special level in each block of five main levels. Openers 5 and 8 both give 1
        // and would clash, while 4 and 5 give 0 and 1.
        Assert.Equal(specials.Count, specials.Select(s => s.levelToUnlock / 5).Distinct().Count());
        var challenges = Resources.Load<ChallengeCollection>(ContentPaths.ChallengeCollection).challengeDatas;
        // No two challenges may open at the same level.
        Assert.Equal(challenges.Count, challenges.Select(c => c.levelToUnlock).Distinct().Count());
        Assert.All(challenges, c => Assert.InRange(c.TotalChapter, 3, 5));
    }

    // A 2 x 3 board: "RR." / "RBB"; shapes as text, then the structured data written from the same text unless told otherwise.
    public static TheoryData<string[], string?, string> BrokenLevels => new()
    {
        { ["(0;0),(0;1),(1;0)", "(1;1),(1;2),(1;1)"], null, "blockDatas[1]: cell (1;1) is also covered by shape 1" },
        { ["(0;0),(0;1),(1;0)", "(1;1),(0;1),(1;2)"], null, "blockDatas[1]: cell (0;1) is also covered by shape 0" },
        { ["(0;0),(0;1),(1;0)", "(1;1)"], null, "board: active cell (1;2) is covered by no shape" },
        { ["(0;0),(1;0)", "(0;1),(1;2),(1;1)", "(0;2)"], null, "blockDatas[2]: point (0;2) lies on an inactive cell" },
        { ["(0;1),(1;0),(0;0)", "(1;1),(0;2),(1;2)"], null, "blockDatas[1]: point (0;2) lies on an inactive cell" },
        { ["(0;0),(1;0),(0;1)", "(1;2)", "(1;1)"], "[[0, 0], [1, 0], [0, 1]] | [[1, 1]] | [[1, 2]]", "blockDatas[1]: differs from blockRawDatas[1] \"(1;2)\"" },
        { ["(0;0),(1;0),(0;1)", "(1;1),(1;2)"], "[[0, 0], [1, 0], [0, 1]]", "blockDatas: 1 shapes, blockRawDatas has 2" },
        { ["(0;0),(1;0),(0;1)", "(1;1), (1;2)"], "[[0, 0], [1, 0], [0, 1]] | [[1, 1], [1, 2]]", "blockRawDatas: blockRawDatas[1]: piece 1 \" (1;2)\"" },
        { ["(0;0),(1;0),(0;1)", "(1;1),(1;3)", "(1;2)"], null, "blockDatas[1]: point (1;3) lies outside the 2 x 3 board" },
        { ["(0;0),(1;0)", "(0;1),(1;2)", "(1;1)"], null, "blockDatas[1]: the shape is not connected" },
    };

    /// <summary>
    /// With no structured text the shapes are derived from the raw strings, so both forms agree and
    /// the fault lies in the shape itself. For example, (0;1) and (1;2) touch only at a corner, so
    /// that shape is not connected. A structured text makes the two forms differ, or stands beside
    /// a raw string that cannot be read, such as one with a space before a point.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelGivesItsFileFieldMessageLine(string[] raw, string? structured, string expected)
    {
        string path = WriteLevel("broken", raw, structured);
        var errors = ContentValidator.ValidateLevelFile(path, _dir);
        // Looks for one matching line and accepts others beside it, since a single broken shape
        // can cause several errors. The line starts with the path exactly as it was passed in.
        Assert.Contains(errors, e => e.StartsWith(path + ": ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AGoodLevelPasses()
    {
        // The two shapes cover the five active cells of the board once each and leave out the
        // inactive cell (0;2).
        string path = WriteLevel("good", ["(0;0),(0;1),(1;0)", "(1;1),(1;2)"], null);
        Assert.Empty(ContentValidator.ValidateLevelFile(path, _dir));
    }

    /// <summary>
    /// Columns are the file to change, the text to find, its replacement, and the start of the
    /// expected error. The texts are taken from the shipped files, so editing those assets can mean
    /// changing a row here.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenContent => new()
    {
        { "collections/LevelCollection.json", "\"level_002\"", "\"no_such_level\"", "collections/LevelCollection.json: levels: level \"no_such_level\" not found" },
        { "collections/SpecialLevelCollection.json", "\"special_001\"", "\"level_001\"", "collections/SpecialLevelCollection.json: levels: \"level_001\" is a Normal level, expected Special" },
        { "collections/ChallengeCollection.json", "\"castle\"", "\"moat\"", "collections/ChallengeCollection.json: challenges: challenge \"moat\" not found" },
        { "challenges/castle.json", "\"castle_3\"", "\"castle_3\", \"castle_1\"", "challenges/castle.json: challengePreviewTemplate: 3 parts for 4 chapters" },
        { "challenges/castle.json", "\"castle_1\"", "\"level_001\"", "challenges/castle.json: chapters: \"level_001\" is a Normal level, expected Challenge" },
        { "collections/SoundCollection.json", "sounds/win.wav", "sounds/nothing.wav", "collections/SoundCollection.json: win: missing sound file" },
        { "levels/level_003.json", "\"time\": 25", "\"time\": 0", "levels/level_003.json: time: a Normal level needs a countdown above 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ABrokenAssetIsNamedInTheReport(string file, string find, string replace, string expected)
    {
        CopyShippedContent();
        string path = Path.Combine(_dir, file);
        string text = File.ReadAllText(path);
        // Without this check, a text that is no longer in the shipped file would leave the copy
        // unbroken, and the failure further down would be hard to explain.
        Assert.Contains(find, text);
        // Replaces every occurrence in the file, not just the first.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        var report = ContentValidator.Validate(_dir);
        // Validate names files relative to the content folder with forward slashes, unlike
        // ValidateLevelFile, which repeats the path it is given.
        Assert.Contains(report.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // The summary does not change its wording for a single error: it ends in "1 errors".
        Assert.EndsWith($"{report.Errors.Count} errors", report.Summary);
    }

    [Fact]
    public void TwoAssetsOfOneNameAreReported()
    {
        CopyShippedContent();
        // Names must be unique across folders, so a copy in another folder is enough to cause the
        // clash.
        File.Copy(Path.Combine(_dir, "levels/level_001.json"), Path.Combine(_dir, "challenges/level_001.json"));
        var report = ContentValidator.Validate(_dir);
        Assert.Contains(report.Errors, e => e.Contains("name: asset name \"level_001\" is also used by", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyCollectionStopsTheStartWithOneLine()
    {
        CopyShippedContent();
        File.WriteAllText(Path.Combine(_dir, "collections/MainLevelCollection.json"), "{ \"levels\": [] }");
        string? line = ContentCheck.Run(_dir);
        Assert.NotNull(line);
        Assert.EndsWith("MainLevelCollection.json: levels: the collection is empty", line);
        // GameBoot must pass on the same line as ContentCheck, and null when the content is good.
        Assert.Equal(line, GameBoot.CheckContent(_dir));
        Assert.Null(GameBoot.CheckContent(RepoPaths.Content));
        Assert.Contains(ContentValidator.Validate(_dir).Errors, e => e == "collections/MainLevelCollection.json: levels: the collection is empty");
    }

    /// <summary>
    /// Writes a 2 x 3 level with the given shapes to the temporary folder and returns its path. The
    /// raw strings go in unchanged, even when they are faulty.
    /// </summary>
    private string WriteLevel(string name, string[] raw, string? structured)
    {
        var file = new LevelFile
        {
            time = 20,
            row = 2,
            col = 3,
            palette = { ["R"] = "#FF0000", ["B"] = "#0000FF" },
            board = ["RR.", "RBB"],
            blockRawDatas = raw.ToList(),
        };
        // LoadBlockDatas fills blockDatas from blockRawDatas, so the raw strings have to be set
        // first. Otherwise the structured text is split at " | " and each part is read as a JSON
        // list of [row, col] points: "[[1, 1]] | [[1, 2]]" gives two shapes of one cell.
        if (structured == null) file.LoadBlockDatas();
        else
            foreach (var s in structured.Split(" | "))
                file.blockDatas.Add(new BlockDataFile
                {
                    blockPositions = System.Text.Json.JsonSerializer.Deserialize<List<int[]>>(s)!,
                });
        string path = Path.Combine(_dir, "levels", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, file.ToJson());
        return path;
    }

    /// <summary>
    /// Gives a test its own full copy to spoil, so the shipped files stay untouched.
    /// </summary>
    private void CopyShippedContent()
    {
        foreach (var f in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, which the collections and expected messages
            // refer to.
            string to = Path.Combine(_dir, Path.GetRelativePath(RepoPaths.Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // This form of File.Copy throws when the target exists, so the method can run once per
            // temporary folder and must come before a test adds its own files.
            File.Copy(f, to);
        }
    }
}
