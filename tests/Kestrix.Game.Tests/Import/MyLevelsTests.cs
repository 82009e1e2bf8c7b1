/*
 * Plays the player's own levels from start to finish through a ScreensGame, tapping buttons and
 * stepping the game as a user would, then checks both the screens and the files in the data
 * folder. One test follows a single dropped picture from import to deletion. The other puts two
 * damaged files beside a good one. Both reach the list through OpenMyLevels and read it through
 * Cells, and both wait for a scene reload after starting a level.
 */
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Import;

/// <summary>My levels: the player's own levels in the data folder, listed, played, deleted.</summary>
[Collection(GameCollection.Name)]
public sealed class MyLevelsTests : IDisposable
{
    private readonly TempFolder _pictures = new("kestrix-pictures");

    public void Dispose() => _pictures.Dispose();

    /// <summary>
    /// Cells without Data are left out. The ordinal sort by object name gives a fixed order, which
    /// the damaged-file test relies on when it indexes the result.
    /// </summary>
    private static List<MyLevelCellView> Cells(ScreensGame g) =>
        g.Ui.myLevels.list.GameObject.GetComponentsInChildren<MyLevelCellView>().Where(c => c.Data != null).OrderBy(c => c.GameObject.Name, StringComparer.Ordinal).ToList();

    private static void OpenMyLevels(ScreensGame g)
    {
        Assert.True(g.Shown(g.Ui.homeScreen));
        g.Tap(g.Ui.homeScreen.myLevelsButton);
        g.Step(3);
        Assert.True(g.Shown(g.Ui.myLevels));
    }

    [Fact]
    public void ADroppedPictureIsKeptFoundInMyLevelsPlayedWonAndDeleted()
    {
        using var g = new ScreensGame(forcePlay: false, currentLevel: 2);
        g.Step(5);
        string picture = Pictures.Write(_pictures, "lake", Pictures.Landscape(180, 120), "png");
        FileDrops.Drop([picture]);
        g.Step(2);
        // The smallest board: a short level for the built-in player.
        g.Tap(g.Ui.popupImport.buttonSize);
        g.Tap(g.Ui.popupImport.buttonKeep);
        Assert.False(g.Shown(g.Ui.popupImport));
        string dir = Path.Combine(g.DataDir, MyLevels.Folder);
        Assert.True(File.Exists(Path.Combine(dir, "lake.json")));

        OpenMyLevels(g);
        var cell = Assert.Single(Cells(g));
        Assert.Equal("lake", cell.nameText.Shown);
        Assert.Contains("not won yet", cell.detailText.Shown);
        Assert.NotNull(cell.levelImage.Sprite);

        // The load count is read before the tap, so that WaitForReload has a value from before the
        // reload to compare with.
        int loads = SceneManager.LoadCount;
        g.Tap(cell.buttonPlay);
        g.WaitForReload(loads);
        g.WaitForCountdown();
        Assert.Equal("lake", g.Creator.levelTemplate!.name);
        var player = new GameObject("autoplay").AddComponent<Autoplay>();
        Assert.True(g.Host.RunUntil(() => AutoplayCounts.myLevelWins == 1, 60 * 600), "the level was not won");
        // The test does its own tapping from here on, so the automatic player is removed first.
        EngineObject.Destroy(player.GameObject);
        Assert.True(g.Host.RunUntil(() => g.Shown(g.Ui.winScreen), 600));
        g.Step(2);
        // The game was started at level 2 and is still there: winning one's own level does not
        // move the main progress on.
        Assert.Equal(2, LevelCreator.CurrentLevel);

        // Back home through the level list, and into My levels again: the best time is there.
        loads = SceneManager.LoadCount;
        g.Tap(g.Ui.winScreen.collectionButton);
        g.WaitForReload(loads);
        g.Step(3);
        g.Tap(g.Ui.collectionScreen.BackButton);
        OpenMyLevels(g);
        cell = Assert.Single(Cells(g));
        Assert.Contains("best 0:", cell.detailText.Shown);

        g.Tap(cell.buttonDelete);
        var confirm = g.Ui.popupDeleteLevel;
        Assert.True(g.Shown(confirm));
        g.Tap(confirm.buttonCancel);
        // Cancelling must leave the level in place; the same cell is then used to ask again.
        Assert.Single(Cells(g));
        g.Tap(cell.buttonDelete);
        g.Tap(confirm.buttonDelete);
        g.Step(3);
        Assert.Empty(Cells(g));
        Assert.True(g.Shown(g.Ui.myLevels.emptyText));
        Assert.Empty(Directory.EnumerateFiles(dir));
        // The best time has to go with the file, or a later level named "lake" would start with an
        // old record.
        Assert.Null(MyLevels.BestTime("lake"));
    }

    [Fact]
    public void ADamagedFileIsListedAsDamagedAndTheOthersStillPlay()
    {
        using var g = new ScreensGame(forcePlay: false);
        string dir = Path.Combine(g.DataDir, MyLevels.Folder);
        Directory.CreateDirectory(dir);
        var made = PictureImport.Import(Pictures.Write(_pictures, "good", Pictures.Landscape(90, 60), "bmp"), new ImportOptions { Size = 9 }, "good");
        MyLevels.Save(made, "good");
        File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"row\": 3, ");
        // This shares its board with the imported level and does not copy it, so the edit below
        // must come after the Save of "good", or the good file would be damaged too.
        var wrong = made.File;
        // Only the first character is replaced, so the row keeps its length and the fault is the
        // unknown colour at row 0 column 0.
        wrong.board[0] = "?" + wrong.board[0][1..];
        File.WriteAllText(Path.Combine(dir, "painted.json"), wrong.ToJson());
        g.Step(5);

        OpenMyLevels(g);
        var cells = Cells(g);
        Assert.Equal(["broken", "good", "painted"], cells.Select(c => c.nameText.Shown));
        Assert.Equal("Damaged: cannot be played", cells[0].detailText.Shown);
        Assert.False(g.Shown(cells[0].buttonPlay));
        // A damaged level cannot be played but can still be deleted, so the player can get rid of
        // it.
        Assert.True(g.Shown(cells[0].buttonDelete));
        Assert.False(g.Shown(cells[2].buttonPlay));
        Assert.Contains("painted.json: board: row 0 column 0", MyLevels.Read(Path.Combine(dir, "painted.json")).Fault);
        Assert.True(g.Shown(cells[1].buttonPlay));

        int loads = SceneManager.LoadCount;
        g.Tap(cells[1].buttonPlay);
        g.WaitForReload(loads);
        g.WaitForCountdown();
        Assert.Equal("good", g.Creator.levelTemplate!.name);
    }
}
