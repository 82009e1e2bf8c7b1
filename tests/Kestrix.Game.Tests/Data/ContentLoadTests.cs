/*
 * Checks how content is read from JSON: levels, collections, a challenge and sounds are loaded
 * through Resources and LevelStorage, and broken input has to end in a ResourceException whose
 * message names the file and the field. Most tests build a small content tree in a temporary
 * folder with Write, which also points the content root there, and take a valid 2 x 2 level from
 * Level and spoil one part of it. The first test reads the shipped content instead. The content
 * root and the loaded collections are static state, so it is reset before and after each test, and
 * the class belongs to a shared test collection.
 */
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

/// <summary>Loading assets by resource path, and the one-line faults of broken content.</summary>
[Collection(GameCollection.Name)]
public sealed class ContentLoadTests : IDisposable
{
    /// <summary>
    /// The folder is not made here; Write creates the subfolders it needs. The object is passed to
    /// Path.Combine and SetContentRoot as if it were a path string.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-content", create: false);

    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset runs before every one, theory
    /// rows included.
    /// </summary>
    public ContentLoadTests()
    {
        StaticReset.ResetAll();
    }

    public void Dispose()
    {
        // Reset first, then delete, so that the static state is dropped before the folder it was
        // read from goes away.
        StaticReset.ResetAll();
        _dir.Dispose();
    }

    [Fact]
    public void ShippedCollectionsLoadThroughLevelStorage()
    {
        Resources.SetContentRoot(RepoPaths.Content);
        var main = LevelStorage.GetMainCollection();
        Assert.NotEmpty(main.levelTemplates);
        // A second request has to return the same object, which shows that the collection is kept
        // and not built again.
        Assert.Same(main, LevelStorage.GetMainCollection());
        Assert.All(LevelStorage.GetSpecialLevelCollection().levelTemplates, t => Assert.Equal(Kestrix.Game.Data.LevelType.Special, t.levelType));
        var challenge = LevelStorage.GetChallengeCollection().challengeDatas[0];
        // The tower preview has one part for each chapter. The test on mismatched parts below
        // covers the refusal when the two counts differ.
        Assert.Equal(challenge.TotalChapter, challenge.challengePreviewTemplate.parts.Count);
        Assert.True(LevelStorage.isInitialize);
        Assert.NotNull(MaterialsManager.GetMaterialCollection().shapeMaterial);
    }

    [Fact]
    public void ALevelIsBuiltFromItsDrawnBoard()
    {
        Write("levels/pic.json", Level());
        // The path is relative to the content root and has no ".json"; the asset name "pic" comes
        // from the file name, as the JSON itself holds no name.
        var t = Resources.Load<LevelTemplate>("levels/pic");
        Assert.Equal("pic", t.name);
        // The default board is "R." over "RB". Slots are indexed [row, col], so [0, 1] is the dot,
        // an inactive cell, and [1, 1] is the B of the second row.
        Assert.Equal((2, 2), (t.itemSlots.GetLength(0), t.itemSlots.GetLength(1)));
        Assert.True(t.itemSlots[0, 0].isActive);
        Assert.False(t.itemSlots[0, 1].isActive);
        Assert.Equal(Color.FromHex("#112233"), t.itemSlots[1, 0].color);
        Assert.Equal(Color.FromHex("#0000FF"), t.itemSlots[1, 1].color);
        Assert.Equal(2, t.blockDatas.Count);
        // A point is stored row first: X is the row and Y the column, so (1, 0) is the R in the
        // second row and not the cell right of the first.
        Assert.Equal(new System.Numerics.Vector2(1, 0), t.blockDatas[0].blockPositions[1]);
    }

    /// <summary>
    /// Columns are the level JSON, the field the message must name, and part of its text. Rows and
    /// columns count from 0, so on a 2 x 2 board the point (2;0) is one row too far down, and
    /// (1;-1) is left of the first column.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { Level(blocks: "[0, 0], [2, 0] | [1, 1]"), "blockDatas[0]", "(2;0) lies outside the 2 x 2 board" },
        { Level(blocks: "[0, 0], [1, -1] | [1, 1]"), "blockDatas[0]", "(1;-1) lies outside" },
        { Level(board: "\"RX\", \"RB\""), "board", "\"X\" is not in the palette" },
        { Level(board: "\"R\", \"RB\""), "board", "has 1 characters, col says 2" },
        { Level(board: "\"RB\""), "board", "1 rows drawn, row says 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelFailsWithOneLineNamingFileAndField(string json, string field, string what)
    {
        Write("levels/bad.json", json);
        var e = Assert.Throws<ResourceException>(() => Resources.Load<LevelTemplate>("levels/bad"));
        Assert.Contains("bad.json: " + field, e.Message);
        Assert.Contains(what, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The fault is not cached: asking again reports it again.
        Assert.Throws<ResourceException>(() => Resources.Load<LevelTemplate>("levels/bad"));
    }

    /// <summary>
    /// A missing "levels" list gives the same message as an empty one. In the third case "pic"
    /// exists, so the message has to pick out the second name.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [] }", "MainLevelCollection.json: levels: the collection is empty")]
    [InlineData("{ }", "MainLevelCollection.json: levels: the collection is empty")]
    [InlineData("{ \"levels\": [\"pic\", \"nowhere\"] }", "MainLevelCollection.json: levels: level \"nowhere\" not found")]
    public void ACollectionFaultNamesTheCollectionAndTheMissingLevel(string json, string expected)
    {
        Write("levels/pic.json", Level());
        Write("collections/MainLevelCollection.json", json);
        var e = Assert.Throws<ResourceException>(LevelStorage.GetMainCollection);
        Assert.Contains(expected, e.Message);
        // A load that fails must not leave the storage marked as initialized.
        Assert.False(LevelStorage.isInitialize);
    }

    [Fact]
    public void AChallengeWhosePartsDoNotMatchItsChaptersIsRefused()
    {
        // One level file is enough, because both chapters name "pic". The count of 2 comes from
        // the chapter list, against a single preview part.
        Write("levels/pic.json", Level());
        Write("challenges/tower.json", """
            { "levelToUnlock": 5, "time": 60, "chapters": ["pic", "pic"],
              "challengePreviewTemplate": { "height": 2, "parts": [ { "name": "a", "runs": [] } ] } }
            """);
        var e = Assert.Throws<ResourceException>(() => Resources.Load<ChallengeData>("challenges/tower"));
        Assert.Contains("tower.json: challengePreviewTemplate: 1 parts for 2 chapters", e.Message);
    }

    [Fact]
    public void AMissingSoundFileIsNamed()
    {
        // File.Copy does not create folders, so this one must exist before the loop below.
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        // Builds the JSON entries for eight clips, such as "win": "sounds/win.wav".
        string clips = string.Join(", ", new[] { "buttonClicked", "placed", "win", "lose", "failPlaced", "fallBrick", "holdBrick", "dropBrick" }
            .Select(f => $"\"{f}\": \"sounds/{f}.wav\""));
        // The same names without holdBrick, so exactly one clip is listed in the collection but
        // has no file on disk.
        foreach (var f in new[] { "buttonClicked", "placed", "win", "lose", "failPlaced", "fallBrick", "dropBrick" })
            File.Copy(Path.Combine(RepoPaths.Content, "sounds", f + ".wav"), Path.Combine(_dir, "sounds", f + ".wav"));
        Write("collections/SoundCollection.json", "{ " + clips + " }");
        var e = Assert.Throws<ResourceException>(() => Resources.Load<SoundCollection>(ContentPaths.SoundCollection));
        Assert.Contains("SoundCollection.json: holdBrick: missing sound file", e.Message);
    }

    /// <summary>A 2 x 2 level; <paramref name="blocks"/> lists the shapes' points, shapes separated by " | ".</summary>
    private static string Level(string board = "\"R.\", \"RB\"", string blocks = "[0, 0], [1, 0] | [1, 1]") =>
        "{ \"levelType\": \"Normal\", \"time\": 20, \"row\": 2, \"col\": 2, " +
        "\"palette\": { \"R\": \"#112233\", \"B\": \"#0000FF\" }, " +
        $"\"board\": [{board}], \"blockRawDatas\": [], \"blockDatas\": [" +
        string.Join(", ", blocks.Split(" | ").Select(b => "{ \"blockPositions\": [" + b + "] }")) + "] }";

    /// <summary>
    /// Writes a file below the temporary folder, given a path relative to the content root, and
    /// replaces a file already there.
    /// </summary>
    private void Write(string rel, string text)
    {
        string path = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // Setting the root on each write means a test has nothing else to set up before it loads.
        Resources.SetContentRoot(_dir);
    }
}
