/*
 * Runs the whole game scene, hands it pictures through FileDrops or the ImportPath option, and
 * checks what the import popup shows, which files land in the levels folder and how far the main
 * sequence has got. The popup tests start a ScreensGame, let it run a few steps, call Drop and
 * then tap the popup's buttons; the last test has the autoplayer do it all without a tap. xunit
 * makes a new instance of the class for each test case, so each has its own picture folder,
 * removed by Dispose.
 */
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Import;

/// <summary>Pictures dropped on the window or named at start, in the real game scene.</summary>
[Collection(GameCollection.Name)]
public sealed class GameImportTests : IDisposable
{
    private readonly TempFolder _pictures = new("kestrix-pictures");

    public void Dispose() => _pictures.Dispose();

    private static string LevelsDir(ScreensGame g) => Path.Combine(g.DataDir, MyLevels.Folder);

    /// <summary>
    /// The scene needs frames to react to the drop, and the callers look at the popup as soon as
    /// this returns.
    /// </summary>
    private static void Drop(ScreensGame g, string path)
    {
        FileDrops.Drop([path]);
        g.Step(2);
    }

    [Fact]
    public void ADroppedPictureShowsItsBoardTheChoicesChangeItAndDiscardKeepsNothing()
    {
        using var g = new ScreensGame(forcePlay: false);
        g.Step(5);
        string path = Pictures.Write(_pictures, "Holiday Photo", Pictures.Landscape(320, 240), "jpg");
        Drop(g, path);
        var popup = g.Ui.popupImport;
        Assert.True(g.Shown(popup));
        Assert.True(Time.IsPausedBy(popup));
        var first = popup.Level!;
        Assert.Equal("holiday_photo", first.Template.name);
        Assert.InRange(first.Size, 6, 24);

        g.Tap(popup.buttonSize);
        // Eight cells along the long side of a 320 x 240 picture leave 8 * 240 / 320 = 6 rows.
        // Level is read from the popup again after the taps, so the checks see the level for the
        // current choices.
        Assert.Equal(8, popup.Level!.Size);
        Assert.Equal((6, 8), (popup.Level.Template.row, popup.Level.Template.col));
        g.Tap(popup.buttonColours);
        Assert.Equal(7, popup.Options.Colours);
        g.Tap(popup.buttonShapes);
        Assert.Equal(ShapeDifficulty.Hard, popup.Options.Shapes);
        Assert.All(popup.Level!.Template.blockDatas, b => Assert.True(b.Count <= 5));

        g.Tap(popup.buttonDiscard);
        Assert.False(g.Shown(popup));
        Assert.False(Time.IsPaused);
        // An empty levels folder is accepted here; only something in it is not.
        Assert.False(Directory.Exists(LevelsDir(g)) && Directory.EnumerateFileSystemEntries(LevelsDir(g)).Any());
    }

    public static TheoryData<string> Hostile() => new(HostilePictures.Kinds);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileDropShowsItsLineAndOnlyTheWayOut(string kind)
    {
        using var g = new ScreensGame(forcePlay: false);
        g.Step(5);
        var (path, says) = HostilePictures.Make(_pictures, kind);
        Drop(g, path);
        var popup = g.Ui.popupImport;
        Assert.True(g.Shown(popup));
        // A refused picture leaves no level, so Play and Keep would have nothing to work on; the
        // fault line and Discard are what must show.
        Assert.Null(popup.Level);
        Assert.True(g.Shown(popup.faultText));
        Assert.Contains(says, popup.faultText.Shown);
        Assert.False(g.Shown(popup.buttonPlay));
        Assert.False(g.Shown(popup.buttonKeep));
        g.Tap(popup.buttonDiscard);
        Assert.False(g.Shown(popup));
        Assert.False(Directory.Exists(LevelsDir(g)));
    }

    [Fact]
    public void PlayKeepsTheLevelAndPlaysItInNormalModeWithoutMovingTheMainSequence()
    {
        using var g = new ScreensGame(forcePlay: false, currentLevel: 3);
        g.Step(5);
        Drop(g, Pictures.Write(_pictures, "sunset", Pictures.Landscape(160, 120), "png"));
        // Read before the tap, as LoadCount runs on for the whole process and only a difference
        // tells that Play has loaded the scene again.
        int loads = SceneManager.LoadCount;
        g.Tap(g.Ui.popupImport.buttonPlay);
        g.WaitForReload(loads);
        Assert.True(File.Exists(Path.Combine(LevelsDir(g), "sunset.json")));
        Assert.True(File.Exists(Path.Combine(LevelsDir(g), "sunset.png")));
        g.WaitForCountdown();
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.Equal("sunset", g.Creator.levelTemplate!.name);
        Assert.Equal("SUNSET", g.Ui.gameScreen.levelText.Shown);
        Assert.Contains(g.Analytics.GameAnalytics, e => e == "progression Start level_mine_sunset");

        // The autoplayer wins it through the finger.
        var player = new GameObject("autoplay").AddComponent<Autoplay>();
        Assert.True(g.Host.RunUntil(() => AutoplayCounts.myLevelWins == 1, 60 * 600), "the level was not won");
        // The autoplayer goes before the win screen is awaited, so that it cannot act on that
        // screen while it is checked.
        EngineObject.Destroy(player.GameObject);
        Assert.True(g.Host.RunUntil(() => g.Shown(g.Ui.winScreen), 600));
        g.Step(2);
        // Still the 3 the game was started with: winning an own level must not count as progress.
        Assert.Equal(3, LevelCreator.CurrentLevel);
        Assert.Contains(g.Analytics.GameAnalytics, e => e == "progression Complete level_mine_sunset");
        Assert.NotNull(MyLevels.BestTime("sunset"));
        Assert.StartsWith("New best time", g.Ui.winScreen.timeText.Shown);
        Assert.Null(MyLevels.playing);
    }

    [Fact]
    public void WithAutoplayImportKeepsTheLevelWithTheDefaultsAndThePlayerWinsIt()
    {
        string path = Pictures.Write(_pictures, "garden", Pictures.Landscape(200, 150), "webp");
        using var game = new GameHarness(new GameOptions { Autoplay = true, ImportPath = path });
        Assert.True(game.Host.RunUntil(() => AutoplayCounts.myLevelWins == 1, 60 * 600), "the imported level was not won");
        // A fresh folder: the first-play lesson waits for level 1, and the main sequence has not moved.
        Assert.Equal(0, LevelCreator.CurrentLevel);
        Assert.False(StoredKeys.TutPlaceDone.IsSet);
        var kept = MyLevels.Read(Path.Combine(game.DataDir, MyLevels.Folder, "garden.json"));
        Assert.False(kept.IsDamaged, kept.Fault);
        // Importing the same picture again with default options must give the same text, which
        // holds only while the import is deterministic and playing leaves the level file alone.
        Assert.Equal(PictureImport.Import(path, new ImportOptions(), "garden").File.ToJson(), File.ReadAllText(kept.FilePath));
    }
}
