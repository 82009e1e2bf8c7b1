/*
 * Exercises the level list and the challenge list by tapping cells in a running scene and checking
 * what is then shown, stored or started. A test seeds the current level and stored keys through
 * AtHome, opens a list with OpenLevels or OpenChallenges, finds a cell by index, and compares the
 * text that State makes of it or taps it. The seeding has to come first, because the cells take
 * their look from the stored progress when the list is filled. Outcomes are read from static state
 * such as LevelManager, MessagesManager and SceneManager as well as from the screens, so a count
 * like LoadCount is compared with a value taken earlier in the same test.
 */
using System.Numerics;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The level and challenge lists on the real scene, opened from the home screen.</summary>
[Collection(GameCollection.Name)]
public sealed class ListTests
{
    /// <summary>
    /// Templates built here differ in name alone, so tests tell them apart by name, which is also
    /// the stored key, or by reference.
    /// </summary>
    private static LevelTemplate Normal(string name) => Make(name, new[] { "RY" }, 60, P((0, 0), (0, 1)));

    /// <summary>
    /// Takes a normal template and turns it special. The stored level must pass levelToUnlock, not
    /// just reach it: with 4 here, stored level 4 still shows a lock and 5 does not.
    /// </summary>
    private static LevelTemplate Special(string name, int levelToUnlock)
    {
        var t = Normal(name);
        t.levelType = LevelType.Special;
        t.levelToUnlock = levelToUnlock;
        return t;
    }

    /// <summary>Eight main levels with a special one (opening after level 4) after the fourth: nine templates.</summary>
    private static (LevelTemplate[] Normals, List<LevelTemplate> Listed) Nine()
    {
        var normals = Enumerable.Range(0, 8).Select(i => Normal("n" + i)).ToArray();
        // The order is n0 to n3 at 0 to 3, s at 4, n4 to n7 at 5 to 8. Behind the special level a
        // list index is therefore one more than the index in Normals: normals[5] is listed[6].
        var listed = normals.Take(4).Append(Special("s", 4)).Concat(normals.Skip(4)).ToList();
        return (normals, listed);
    }

    /// <summary>Home first, with the given main collection listed and the normal levels played.</summary>
    private static ScreensGame AtHome(int currentLevel, LevelTemplate[]? normals = null, List<LevelTemplate>? listed = null, Action? prefs = null) =>
        new(normals, currentLevel, forcePlay: false, prefs: prefs, navigation: () =>
        {
            // Without a list of its own a test runs on the shipped main collection.
            if (listed == null) return;
            LevelStorage.GetMainCollection(); // the others load as shipped
            // The list holds the same template objects as the normals given to the game, which
            // lets tests compare a played level with Assert.Same.
            LevelStorage.mainCollection = new LevelCollection { levelTemplates = listed };
        });

    /// <summary>
    /// Goes through the home screen's own click handler. The two steps afterwards are needed
    /// because the list has no rows yet right after the click; reading a cell sooner would find
    /// none.
    /// </summary>
    private static Collection OpenLevels(ScreensGame w)
    {
        w.Step();
        w.Ui.homeScreen.OnCollectionButtonClicked();
        w.Step(2);
        return w.Ui.collectionScreen;
    }

    /// <summary>
    /// The counterpart of OpenLevels for challenges, with the same wait before the cells can be
    /// read.
    /// </summary>
    private static Challenges OpenChallenges(ScreensGame w)
    {
        w.Step();
        w.Ui.homeScreen.OnChallengeButtonClicked();
        w.Step(2);
        return w.Ui.challenges;
    }

    /// <summary>
    /// Two cells share a row, so index 5 is row 2, cell 1. The jump brings the row into view first,
    /// since rows out of view have no active cell; as a side effect the list may be scrolled after
    /// this call.
    /// </summary>
    private static LevelRowCellView CellOf(Collection screen, int index)
    {
        var list = screen.list;
        list.JumpToDataIndex(index / 2);
        // Failing here with the row number tells more than a null reference further on would.
        var row = list.GetActiveCell(index / 2) ?? throw new InvalidOperationException($"row {index / 2} not in view");
        return row.GetComponent<LevelCellView>()!.rowCellViews[index % 2];
    }

    /// <summary>What the cell shows: its background, its badges, and whether the picture is dark.</summary>
    private static string State(LevelRowCellView c)
    {
        var parts = new List<string>();
        // The names are added in this fixed order, so the expected strings must list them the same
        // way, as in "special video lock dark". ActiveSelf reads the node's own flag, whether or
        // not its parents are active.
        foreach (var (name, node) in new[] { ("normal", c.backgroundNormal), ("lock-bg", c.backgroundLock), ("special", c.backgroundSpecial), ("video", c.videoIcon), ("lock", c.lockIcon), ("play", c.playIcon) })
            if (node.GameObject.ActiveSelf) parts.Add(name);
        // Just the exact white counts as bright; any other tint reads as dark.
        parts.Add(c.levelImage.Color == Color.White ? "bright" : "dark");
        if (c.IsCurrentLevel) parts.Add("current");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// The same idea for a challenge cell, which has no background variants and no current mark
    /// here. An open, watched but unfinished challenge gives the single word "dark".
    /// </summary>
    private static string State(ChallengeCellView c)
    {
        var parts = new List<string>();
        foreach (var (name, node) in new[] { ("lock", c.lockIcon), ("video", c.videoIcon), ("unlock-text", c.levelToUnlock) })
            if (node.GameObject.ActiveSelf) parts.Add(name);
        parts.Add(c.challengeImage.Color == Color.White ? "bright" : "dark");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Rounding up gives a last, partly filled row its place: 9 templates at 2 per row need 5 rows,
    /// 10 still need 5, and 11 need 6. An empty list has no rows.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 5)]
    [InlineData(10, 2, 5)]
    [InlineData(11, 2, 6)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 3, 1)]
    public void RowsAreTheTemplatesDividedByTheCellsPerRowRoundedUp(int count, int perRow, int rows) =>
        Assert.Equal(rows, LevelCollectionController.RowCount(count, perRow));

    /// <summary>
    /// The first number is row times perRow and the last is perRow - 1 further: row 2 with 3 per
    /// row gives 6 to 8. The name tells what the row can hold, so it may include an index that has
    /// no template.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "Cell 0 to 1")]
    [InlineData(3, 2, "Cell 6 to 7")]
    [InlineData(4, 2, "Cell 8 to 9")]
    [InlineData(2, 3, "Cell 6 to 8")]
    public void ARowIsNamedForTheIndicesItCanHold(int row, int perRow, string name) =>
        Assert.Equal(name, LevelCollectionController.RowName(row, perRow));

    /// <summary>
    /// Scrolls to the end and back so that rows are recycled, then checks that a reused row carries
    /// nothing over from the level it showed before.
    /// </summary>
    [Fact]
    public void NineTemplatesMakeFiveNamedRowsWhoseLastCellIsHiddenAndRecycledCellsKeepNothing()
    {
        var (normals, listed) = Nine();
        // Stored level 2 with n0 and n1 won makes index 2 the current level.
        using var w = AtHome(2, normals, listed, prefs: () => { StoredKeys.LevelUnlocked("n0").Mark(); StoredKeys.LevelUnlocked("n1").Mark(); });
        var screen = OpenLevels(w);
        var list = screen.list;
        Assert.Equal(5, list.NumberOfCells);
        // Five rows have four gaps between them, and the padding is added once at either end.
        Assert.Equal(5f * LevelCollectionController.RowHeight + 4 * list.Spacing + list.PaddingTop + list.PaddingBottom, list.ContentHeight, 1);
        var (first, last) = list.VisibleRange;
        Assert.Equal(0, first);
        Assert.True(last < 4, "the list is taller than the view: rows leave and come back");

        // The largest offset brings the last row, index 4, into view and pushes row 0 out.
        list.Scroller.SetOffset(list.Scroller.MaxOffset);
        w.Step();
        var bottom = list.GetActiveCell(4)!;
        Assert.Equal("Cell 8 to 9", bottom.Name);
        var row = bottom.GetComponent<LevelCellView>()!;
        Assert.True(row.rowCellViews[0].GameObject.ActiveSelf);
        // Nine templates end at index 8, which is the first cell of row 4. The second cell would
        // be index 9, so it is hidden although the row's name still mentions it.
        Assert.Same(listed[8], row.rowCellViews[0].Data);
        Assert.False(row.rowCellViews[1].GameObject.ActiveSelf);
        // Row 0 has given up its active cell, so the way back up has to bring it in again.
        Assert.Null(list.GetActiveCell(0));

        // Back at the top the cells come from the pool, and each shows only its own level's state.
        list.Scroller.SetOffset(Vector2.Zero);
        w.Step();
        Assert.Equal("Cell 0 to 1", list.GetActiveCell(0)!.Name);
        Assert.Equal("normal bright", State(CellOf(screen, 0)));
        Assert.Equal("lock-bg play dark current", State(CellOf(screen, 2)));
        // A row object that served as the last row had its second cell switched off. Filling it
        // for another row must switch that cell on again.
        Assert.True(CellOf(screen, 1).GameObject.ActiveSelf);
        // Scrolling down and back may not create more row objects than the list has rows, which
        // would mean that recycling had stopped working.
        Assert.True(list.CreatedCellCount <= list.NumberOfCells);
    }

    [Theory]
    [InlineData(4, 4, "special video lock dark")]     // stored level 4: the special level opening after 4 is still locked
    [InlineData(5, 4, "special video dark")]          // from 5 on it can be played for a video
    [InlineData(5, 0, "normal bright")]               // a level won
    [InlineData(5, 6, "lock-bg play dark current")]   // the current level: locked look, no lock, a play badge
    [InlineData(5, 7, "lock-bg lock dark")]           // the level after it
    public void EachLevelCellShowsItsState(int stored, int index, string state)
    {
        var (normals, listed) = Nine();
        using var w = AtHome(stored, normals, listed, prefs: () =>
        {
            // Marks the normal levels before the current one as won. For stored 5 that is n0 to
            // n4, so n5 at index 6 is current and n6 at index 7 is locked. The special level stays
            // unmarked, which is why it shows a video badge.
            for (int i = 0; i < stored; i++) StoredKeys.LevelUnlocked(normals[i].name).Mark();
        });
        var screen = OpenLevels(w);
        Assert.Equal(state, State(CellOf(screen, index)));
    }

    /// <summary>
    /// Once won, the special level loses its video badge and dark tint, and a tap leads to the
    /// preview instead of a video.
    /// </summary>
    [Fact]
    public void AWonSpecialLevelShowsItsPictureAndOpensThePreview()
    {
        var (normals, listed) = Nine();
        using var w = AtHome(6, normals, listed, prefs: () => StoredKeys.LevelUnlocked("s").Mark());
        var screen = OpenLevels(w);
        var cell = CellOf(screen, 4);
        Assert.Equal("special bright", State(cell));
        w.Host.Tap(cell.container.RectTransform!);
        w.Step();
        Assert.True(screen.preview.GameObject.ActiveSelf);
        Assert.Same(listed[4], LevelPreviewController.Instance!.levelTemplate);
    }

    [Fact]
    public void TheCurrentLevelStartsInThisSceneAndTheNextOneAsksToPlayMore()
    {
        var (normals, listed) = Nine();
        using var w = AtHome(2, normals, listed, prefs: () => { StoredKeys.LevelUnlocked("n0").Mark(); StoredKeys.LevelUnlocked("n1").Mark(); });
        var screen = OpenLevels(w);
        // Taken before the taps, so the last check proves that starting a level from the list
        // loads no scene.
        int loads = SceneManager.LoadCount;

        // The locked level is tapped first, because tapping the current one leaves the list.
        w.Host.Tap(CellOf(screen, 3).container.RectTransform!);
        Assert.True(w.Shown(MessagesManager.Instance!.playMore));
        Assert.True(w.Shown(screen));

        w.Host.Tap(CellOf(screen, 2).container.RectTransform!);
        Assert.False(w.Shown(screen));
        Assert.True(w.Shown(w.Ui.gameScreen));
        Assert.Same(normals[2], w.Creator.levelTemplate);
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.Equal(loads, SceneManager.LoadCount); // no reload
    }

    /// <summary>
    /// The list is hidden through its CanvasGroup, so the test checks alpha and raycasts on the
    /// group, and the scroll offset can still be compared while the preview is open.
    /// </summary>
    [Fact]
    public void ADoneLevelOpensItsPreviewOverAnUntouchableListAndBackRestoresTheList()
    {
        var (normals, listed) = Nine();
        using var w = AtHome(2, normals, listed, prefs: () => StoredKeys.LevelUnlocked("n0").Mark());
        var screen = OpenLevels(w);
        w.Host.Tap(CellOf(screen, 0).container.RectTransform!);
        w.Step();
        var previews = LevelPreviewController.Instance!;
        var group = screen.mainContent.GetComponent<CanvasGroup>()!;
        Assert.True(w.Shown(screen.preview));
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(w.Shown(screen.buttonBack));
        Assert.False(w.Shown(screen.collectionTitle));
        Assert.NotNull(previews.level);
        Assert.True(w.Shown(previews.container));
        // The image on the screen shows the very texture that the preview controller owns.
        Assert.Same(previews.previewTexture, screen.PreviewImage.Texture);

        // A drag on the picture turns the model; the list under it does not scroll.
        var centre = Screen.CanvasToScreen(screen.PreviewImage.RectTransform!.LocalToCanvas(Vector2.Zero));
        // Kept to prove after the drag that none of the movement reached the list.
        float offset = screen.list.Scroller.Offset.Y;
        w.Host.Settle();
        w.Host.Press(centre);
        w.Step();
        // Ten moves of 12 add up to 120 to the right. The step after each one lets the scene take
        // it as part of a drag and not as one leap.
        for (int i = 1; i <= 10; i++)
        {
            w.Host.MoveTo(centre + new Vector2(i * 12, 0));
            w.Step();
        }
        Assert.True(previews.pivot.isDown);
        Assert.True(previews.pivot.PitchYaw.Yaw > 10);
        w.Host.Release(centre + new Vector2(120, 0));
        // After the release the model turns back by itself: 30 steps later the yaw is within half
        // a degree of its rest position, having been over 10.
        w.Step(30);
        Assert.InRange(previews.pivot.PitchYaw.Yaw, 0, 0.5f);
        Assert.Equal(offset, screen.list.Scroller.Offset.Y);

        w.Tap(screen.previewBackButton);
        Assert.False(w.Shown(screen.preview));
        Assert.Equal(1f, group.Alpha);
        // Both flags have to come back with the alpha; a visible list that ignored touches would
        // otherwise pass.
        Assert.True(group.BlocksRaycasts && group.Interactable);
        Assert.True(w.Shown(screen.buttonBack));
        Assert.False(w.Shown(previews.container));
    }

    /// <summary>
    /// The list is checked between the two presses, so one Escape that closed both the preview and
    /// the list would fail here.
    /// </summary>
    [Fact]
    public void EscClosesAnOpenPreviewFirstAndThenLeavesTheList()
    {
        var (normals, listed) = Nine();
        using var w = AtHome(2, normals, listed, prefs: () => StoredKeys.LevelUnlocked("n0").Mark());
        var screen = OpenLevels(w);
        w.Host.Tap(CellOf(screen, 0).container.RectTransform!);
        w.Step();
        Assert.True(w.Shown(screen.preview));
        w.Host.PressKey(Key.Escape);
        w.Step(2);
        Assert.False(w.Shown(screen.preview));
        Assert.True(w.Shown(screen));
        w.Host.PressKey(Key.Escape);
        w.Step(2);
        Assert.False(w.Shown(screen));
        Assert.True(w.Shown(w.Ui.homeScreen));
    }

    /// <summary>
    /// The rows cover no video ready, a video broken off and a video watched to the end. The level
    /// starts in the last case alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, "noAds")]
    [InlineData(true, false, "nothing")]
    [InlineData(true, true, "special")]
    public void AnAvailableSpecialLevelIsPlayedForAVideo(bool ready, bool watched, string outcome)
    {
        var (normals, listed) = Nine();
        // Stored level 5 is past the special level's 4, so the cell is open and waits for a video.
        using var w = AtHome(5, normals, listed);
        var screen = OpenLevels(w);
        w.VideoReady(ready);
        w.Host.Tap(CellOf(screen, 4).container.RectTransform!);
        // Without a ready video there is nothing to finish.
        if (ready) w.FinishVideo(watched);
        // The checks compare against the outcome, so they also prove absence: a broken-off video
        // brings neither the message nor the level.
        Assert.Equal(outcome == "noAds", w.Shown(MessagesManager.Instance!.noAdsAvailable));
        Assert.Equal(outcome == "special", LevelManager.currentLevelMode == LevelMode.Special);
        Assert.Equal(outcome == "special", w.Shown(w.Ui.gameScreen));
        Assert.Equal(outcome != "special", w.Shown(screen));
        if (outcome == "special") Assert.Same(listed[4], w.Creator.levelTemplate);
        // A ready video counts as shown even if it is broken off, but as received only after it
        // was watched. The filter keeps out events of other placements.
        Assert.Equal(ready ? 1 : 0, w.Events("rewarded_ad_showed").Count(e => e.Contains("play_special_level", StringComparison.Ordinal)));
        Assert.Equal(outcome == "special" ? 1 : 0, w.Events("rewarded_ad_received").Count(e => e.Contains("play_special_level", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheListScrollsByWheelAndByDrag()
    {
        using var w = AtHome(30); // the shipped main collection
        var screen = OpenLevels(w);
        var scroller = screen.list.Scroller;
        var middle = Screen.CanvasToScreen(new Vector2(0, -200));
        Finger.Scroll(middle, new Vector2(0, -3));
        w.Step();
        // The wheel's -3 moves the list down, so the offset grows by three times the sensitivity
        // from zero.
        Assert.Equal(3 * scroller.ScrollSensitivity, scroller.Offset.Y, 1);
        w.Host.Settle();
        w.Host.Press(middle);
        w.Step();
        // The finger moves up 400 in ten moves. The check below asks for more than 300 on top of
        // the wheel's offset, so it does not depend on the exact distance the list follows.
        for (int i = 1; i <= 10; i++)
        {
            w.Host.MoveTo(middle + new Vector2(0, i * 40));
            w.Step();
        }
        w.Host.Release(middle + new Vector2(0, 400));
        w.Step();
        Assert.True(scroller.Offset.Y > 3 * scroller.ScrollSensitivity + 300, $"offset {scroller.Offset.Y}");
        Assert.False(w.Shown(MessagesManager.Instance!.playMore)); // the drag pressed no cell
    }

    /// <summary>
    /// No step runs between the click and the jump, so the request arrives while the list is empty
    /// and has to be held until the rows exist.
    /// </summary>
    [Fact]
    public void AJumpAskedForInTheStepThatOpensTheListLandsOnceTheRowsAreThere()
    {
        using var w = AtHome(30);
        w.Step();
        var screen = w.Ui.collectionScreen;
        w.Ui.homeScreen.OnCollectionButtonClicked();
        screen.JumpToRow(10, Collection.JumpSeconds);
        Assert.Equal(0, screen.list.NumberOfCells); // the list has not met its data source yet
        // Runs a little past the animation's length, so the offset is read at rest.
        w.Seconds(Collection.JumpSeconds + 0.1f);
        // The jump stops one spacing short of the row's top, leaving the gap visible above it. Row
        // 10 is still the first visible row.
        Assert.Equal(screen.list.GetCellOffset(10) - screen.list.Spacing, screen.list.Scroller.Offset.Y, 1);
        Assert.Equal(10, screen.list.VisibleRange.First);
    }

    // Challenges: the shipped castle (opens at 15), apple tree (30) and pirate ship (50).

    private static ChallengeCellView ChallengeCell(Challenges screen, int index) =>
        screen.list.GetActiveCell(index)!.GetComponent<ChallengeCellView>()!;

    /// <summary>
    /// The apple tree opens at 30, and here reaching the number is enough: 29 is locked and 30 is
    /// not. Watching the video removes the badge, while the picture stays dark until the challenge
    /// is complete.
    /// </summary>
    [Theory]
    [InlineData(29, false, false, "lock video unlock-text dark")]
    [InlineData(30, false, false, "video dark")]
    [InlineData(30, true, false, "dark")]
    [InlineData(30, true, true, "bright")]
    public void EachChallengeCellShowsItsState(int stored, bool watched, bool complete, string state)
    {
        using var w = AtHome(stored, prefs: () =>
        {
            if (watched) StoredKeys.ChallengeWatched("apple_tree").Mark();
            if (complete) StoredKeys.ChallengeComplete("apple_tree").Mark();
        });
        var screen = OpenChallenges(w);
        Assert.Equal("Cell 1", screen.list.GetActiveCell(1)!.Name);
        var cell = ChallengeCell(screen, 1);
        Assert.Equal("apple_tree", cell.Data!.name);
        Assert.Equal(state, State(cell));
        // The text is checked just for the locked case, as the open one hides its node.
        if (stored < 30) Assert.Equal("Win 30 levels to open", cell.levelToUnlockText.Shown);
    }

    [Fact]
    public void ALockedChallengeAsksToPlayMore()
    {
        using var w = AtHome(29);
        var screen = OpenChallenges(w);
        w.Host.Tap(ChallengeCell(screen, 1).RectTransform!);
        Assert.True(w.Shown(MessagesManager.Instance!.playMore));
        Assert.True(w.Shown(screen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAvailableChallengeStartsAtItsFirstChapterTheFirstTimeAfterAVideo(bool watchedBefore)
    {
        using var w = AtHome(30, prefs: () =>
        {
            // A chapter left over from before, so that the later check for 0 proves a reset and
            // not merely a default.
            StoredKeys.ChallengeCurrentChapter("apple_tree").Value = 2;
            if (watchedBefore) StoredKeys.ChallengeWatched("apple_tree").Mark();
        });
        var screen = OpenChallenges(w);
        var apple = ChallengeCell(screen, 1).Data!;
        // A video is ready in both cases. When none is shown for a challenge watched before, that
        // is by choice and not for lack of one.
        w.VideoReady();
        w.Host.Tap(ChallengeCell(screen, 1).RectTransform!);
        if (!watchedBefore)
        {
            Assert.True(w.Shown(screen)); // the video plays first
            w.FinishVideo(watched: true);
        }
        else Assert.DoesNotContain("show Rewarded", w.Network.Calls);
        // Holds either from the stored mark or from the video just finished.
        Assert.True(apple.IsWatched);
        Assert.Equal(0, apple.CurrentChapter);
        Assert.False(w.Shown(screen));
        Assert.True(w.Shown(w.Ui.gameScreen));
        Assert.Equal(LevelMode.Challenge, LevelManager.currentLevelMode);
        Assert.Same(apple, LevelManager.currentChallengeData);
        Assert.Equal(apple.time, LevelManager.challengeTime);
        Assert.Same(apple.chapters[0], w.Creator.levelTemplate);
    }

    [Fact]
    public void AChallengeVideoNotWatchedToTheEndChangesNothing()
    {
        using var w = AtHome(30);
        var screen = OpenChallenges(w);
        w.VideoReady();
        w.Host.Tap(ChallengeCell(screen, 1).RectTransform!);
        w.FinishVideo(watched: false);
        // The mark stays unset, so the challenge is still one that needs its video.
        Assert.False(StoredKeys.ChallengeWatched("apple_tree").IsSet);
        Assert.True(w.Shown(screen));
        Assert.Null(w.Creator.level);
    }

    /// <summary>
    /// Stored level 12 is below the castle's 15, yet the tap opens the model: being complete counts
    /// before the level needed to unlock.
    /// </summary>
    [Fact]
    public void ACompleteChallengeOpensItsModelAndBackRestoresTheList()
    {
        using var w = AtHome(12, prefs: () => StoredKeys.ChallengeComplete("castle").Mark());
        var screen = OpenChallenges(w);
        w.Host.Tap(ChallengeCell(screen, 0).RectTransform!);
        w.Step();
        var previews = LevelPreviewController.Instance!;
        Assert.True(w.Shown(screen.preview));
        Assert.False(w.Shown(screen.buttonBack));
        // Single throws on none or several, so exactly one model may be active.
        var shown = previews.challengePreviews.Single(m => m.GameObject.ActiveSelf);
        Assert.Equal("castle", shown.challengeData!.name);
        Assert.Equal(0f, screen.mainContent.GetComponent<CanvasGroup>()!.Alpha);

        w.Tap(screen.previewBackButton);
        Assert.False(w.Shown(screen.preview));
        Assert.True(w.Shown(screen.buttonBack));
        Assert.All(previews.challengePreviews, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.False(w.Shown(previews.container));
    }
}
