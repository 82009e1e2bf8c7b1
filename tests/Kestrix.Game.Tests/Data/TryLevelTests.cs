/*
 * Covers starting the game with a single level file, given as GameOptions.LevelPath, in place of
 * the usual sequence. WriteLevel saves a small level to a temporary folder; its path then goes to
 * GameBoot.CheckContent, which returns null or one line of fault, and in the first test also to a
 * GameHarness that plays it by autoplay. Chapters of a challenge are a special case, as their
 * countdown comes from the challenge.
 */
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

/// <summary>An author's level played alone in the real game, as it is saved.</summary>
[Collection(GameCollection.Name)]
public sealed class TryLevelTests : IDisposable
{
    /// <summary>
    /// WriteLevel writes straight into this folder, so it has to exist from the start.
    /// </summary>
    private readonly TempFolder _dir = new("kestrix-try");

    public void Dispose()
    {
        StaticReset.ResetAll();
        // Set after the reset, so the shipped content is the root that later tests find.
        Resources.SetContentRoot(RepoPaths.Content);
        _dir.Dispose();
    }

    /// <summary>
    /// The defaults give a playable level. Block cells are written (row;column) and cover the
    /// board's letters: (0;0),(0;1),(1;0) are the three R cells, (0;2),(1;2) the two B cells, and
    /// the dot at (1;1) stays uncovered.
    /// </summary>
    private string WriteLevel(string name, float time = 20, LevelType type = LevelType.Normal)
    {
        var file = new LevelFile
        {
            levelType = type,
            time = time,
            row = 2,
            col = 3,
            palette = { ["R"] = "#E53935", ["B"] = "#1E88E5" },
            board = ["RRB", "R.B"],
            blockRawDatas = ["(0;0),(0;1),(1;0)", "(0;2),(1;2)"],
        };
        file.LoadBlockDatas();
        string path = Path.Combine(_dir, name + ".json");
        File.WriteAllText(path, file.ToJson());
        return path;
    }

    [Fact]
    public void TheTriedLevelIsPlayedInNormalModeAndComesBackAfterEachWin()
    {
        string path = WriteLevel("drawn_by_hand");
        Assert.Null(GameBoot.CheckContent(RepoPaths.Content, new GameOptions { LevelPath = path }));
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 3, LevelPath = path });
        var seen = new HashSet<string>();
        // The condition is also where the names are gathered, each time it is evaluated.
        // LevelCreator.Instance may be null at that moment, hence the pattern. If the limit of
        // 20000 runs out first, the recent log becomes the failure message.
        Assert.True(game.Host.RunUntil(() =>
        {
            if (LevelCreator.Instance?.levelTemplate is { } t) seen.Add(t.name);
            return Application.QuitRequested;
        }, 20000), string.Join("\n", Log.Recent));
        Assert.Equal(["drawn_by_hand"], seen);
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.Equal(3, AutoplayCounts.wins);
        // The sequence moved on with each win, and each time it was the same level again.
        Assert.Equal(3, LevelCreator.CurrentLevel);
        Assert.Contains(Log.Recent, l => l.Contains("level: playing \"drawn_by_hand\" alone", StringComparison.Ordinal));
    }

    [Fact]
    public void AChapterTriedAloneGetsTheCountdownOfItsChallenge()
    {
        Resources.SetContentRoot(RepoPaths.Content);
        var t = TryLevel.Load(Path.Combine(RepoPaths.Content, "levels", "castle_2.json"));
        var castle = Resources.Load<ChallengeData>("challenges/castle");
        // The chapter's own file has a time of 0, so the value can only come from the challenge.
        // The check below shows that it is set on the tried level alone and not on the template
        // Resources hands out.
        Assert.Equal(castle.time, t.time);
        // The chapter as the challenge plays it keeps its own (unused) time.
        Assert.Equal(0, Resources.Load<LevelTemplate>("levels/castle_2").time);
    }

    [Theory]
    [InlineData("time", "time: a Normal level needs a countdown above 0 (time 0)")]
    [InlineData("chapter", "time: a level played alone needs a countdown above 0, and no challenge lists this chapter")]
    [InlineData("missing", "level file not found")]
    [InlineData("text", "a level file ends in .json")]
    public void ALevelThatCannotBeTriedStopsTheStartWithOneLine(string fault, string expected)
    {
        // The last two paths are never written to disk. notes.txt does not exist either, yet the
        // expected line is about its ending, so the extension is judged before the file is looked
        // for.
        string path = fault switch
        {
            "time" => WriteLevel("no_time", time: 0),
            "chapter" => WriteLevel("lonely_chapter", time: 0, type: LevelType.Challenge),
            "missing" => Path.Combine(_dir, "nowhere.json"),
            _ => Path.Combine(_dir, "notes.txt"),
        };
        string? line = GameBoot.CheckContent(RepoPaths.Content, new GameOptions { LevelPath = path });
        Assert.NotNull(line);
        Assert.StartsWith(Path.GetFullPath(path) + ": " + expected, line);
    }
}
