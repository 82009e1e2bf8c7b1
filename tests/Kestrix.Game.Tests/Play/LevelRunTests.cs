/*
 * Plays tiny levels on the real scene and checks how a run starts, counts down, is won, runs out
 * of time or is extended. A test builds a PlayGame, waits for play, then either drags shapes home
 * or sets the countdown and placed flags directly before calling CheckWin. Results are read from
 * the LevelCreator's state, the list of open popups and the strings recorded in play.Calls. Mode,
 * challenge time, retry and stored prefs live in statics, so both classes join one xunit
 * collection, whose tests do not run in parallel. The second class sets its mode before the level
 * is created, since there the start itself depends on it.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>The run from start to win or time-up: countdown, extension, win check and win view.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelRunTests
{
    /// <summary>
    /// A 2x2 board with one domino per row, so two drags finish it. The name matters to callers: it
    /// becomes part of the stored done key and of the challenge failure report.
    /// </summary>
    private static LevelTemplate Pair(float time = 45, string name = "pair") =>
        Make(name, new[] { "RR", "YY" }, time, P((0, 0), (0, 1)), P((1, 0), (1, 1)));

    /// <summary>
    /// Drags the shapes home in list order through real input, so the last drop triggers the win by
    /// itself and no CheckWin call is needed.
    /// </summary>
    private static void PlaceAll(PlayGame play)
    {
        foreach (var s in play.Creator.shapes) play.DragTo(s, s.originPosition);
    }

    /// <summary>
    /// The win is tested in two stages: state and stored flag change with the last drop, while the
    /// view follows between 1.4 and 1.55 s later.
    /// </summary>
    [Fact]
    public void LastAcceptedShapeWinsStoresTheDoneFlagAndOpensTheWinViewLater()
    {
        var level = Pair();
        using var play = new PlayGame(new[] { level });
        play.WaitForPlay();
        Assert.False(level.IsUnlocked());
        PlaceAll(play);
        var c = play.Creator;
        Assert.True(c.isWin);
        Assert.False(c.countTime!.IsRunning);
        Assert.True(level.IsUnlocked());
        // The done flag is stored under "isUnlock_" plus the template's name, so renaming a level
        // would lose its stored progress.
        Assert.Equal(1, Prefs.GetInt("isUnlock_pair"));
        // Taken before the win view opens, because the view rescales the level and the later
        // checks are relative to this value.
        float scale = c.level!.GetScaleX();

        play.Seconds(1.4f);
        Assert.False(play.WinShown);
        Assert.False(c.confetti!.GameObject.ActiveSelf);
        play.Seconds(0.15f);
        Assert.True(play.WinShown);
        Assert.True(c.confetti.GameObject.ActiveSelf);
        Assert.False(c.roster!.GameObject.ActiveSelf);
        Assert.Equal(LevelCreator.WinCameraY, c.mainCamera!.Transform.LocalPosition.Y);
        // The single board blocks are switched off, yet the merged mesh has to survive that, so
        // its renderer must not depend on a block being active.
        Assert.All(c.boardBlocks, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(c.boardCombine!.Renderer.IsActiveAndEnabled, "the merged board stays visible");
        // The level shrinks into place: it starts above 1.8 times the earlier scale and has
        // settled at 0.9 times it 1.2 s later.
        Assert.True(c.level.GetScaleX() > scale * 0.9f * 2f, "starts large");
        play.Seconds(1.2f);
        Assert.InRange(c.level.GetScaleX(), scale * 0.9f - 0.001f, scale * 0.9f + 0.001f);
        // Only the prefix is compared, because the seconds spent on the two drags are not fixed
        // here. The reported level number is one above the zero-based currentLevel.
        Assert.Contains("time_play_to_complete level=2 time=", string.Join("\n", play.Calls));
        Assert.Contains("hint_count level=2 state=level_complete count=0", play.Calls);
    }

    /// <summary>
    /// Once won, a run is closed: a late time-up must neither set isTimeUp nor open its popup, and
    /// a repeated CheckWin must not send the statistics again.
    /// </summary>
    [Fact]
    public void TimeUpAfterTheWinIsIgnoredAndCheckWinTwiceReportsOnce()
    {
        using var play = new PlayGame(new[] { Pair() });
        play.WaitForPlay();
        PlaceAll(play);
        // Counted before the extra calls, so a failure shows whether the win itself or the
        // repeated check sent the second report.
        int reports = play.Calls.Count(x => x.StartsWith("time_play_to_complete", StringComparison.Ordinal));
        play.Creator.OnTimeUp();
        play.Creator.CheckWin();
        Assert.False(play.Creator.isTimeUp);
        Assert.DoesNotContain("popupTimeUp", play.OpenPopups);
        Assert.Equal(1, reports);
        Assert.Equal(1, play.Calls.Count(x => x.StartsWith("time_play_to_complete", StringComparison.Ordinal)));
    }

    /// <summary>A two-shape level whose countdown runs out with the first shape placed and the last one held over its cells; the finger lets go once the popup is open.</summary>
    private static PlayGame TimeUpWithTheLastShapeDroppedHome()
    {
        // Ownership passes to the caller, which disposes the game; there is no using here because
        // the run has to go on after the return.
        var play = new PlayGame(new[] { Pair() });
        play.WaitForPlay();
        var c = play.Creator;
        play.DragTo(c.shapes[0], c.shapes[0].originPosition);
        // The callback runs between pick-up and release. It leaves 0.05 s and plays 0.1 s, so time
        // is up before the finger lets go, and the drop that follows lands in a run that has
        // already ended.
        play.DragTo(c.shapes[1], c.shapes[1].originPosition, whileHeld: () =>
        {
            c.countTime!.CurrentValue = 0.05f;
            play.Seconds(0.1f);
            Assert.True(c.isTimeUp);
            Assert.Contains("popupTimeUp", play.OpenPopups);
        });
        return play;
    }

    /// <summary>
    /// A drop may still be accepted after time-up, but the win is held back while isTimeUp is set.
    /// AddMoreTime clears that flag, and from then on the finished board counts as won.
    /// </summary>
    [Fact]
    public void PlacementDuringTimeUpDoesNotWinUntilTheExtension()
    {
        using var play = TimeUpWithTheLastShapeDroppedHome();
        var c = play.Creator;
        Assert.True(c.shapes[1].IsPlaced);
        Assert.False(c.isWin);
        c.AddMoreTime();
        Assert.False(c.isTimeUp);
        c.CheckWin();
        Assert.True(c.isWin);
    }

    /// <summary>
    /// With the whole board placed, no later drop could trigger the win check, so AddMoreTime has
    /// to make it. Without that the player would be left with a running clock and nothing to move.
    /// </summary>
    [Fact]
    public void BoardFinishedDuringTheTimeUpIsWonWhenTheExtensionIsBought()
    {
        using var play = TimeUpWithTheLastShapeDroppedHome();
        var c = play.Creator;
        Assert.False(c.isWin);

        c.AddMoreTime(); // what the popup does after the video; nothing is left to place
        Assert.True(c.isWin);
        Assert.False(c.countTime!.IsRunning);
        // The first countdown was used up and the extension not touched: 45 + (60 - 60) = 45.
        Assert.Contains("time_play_to_complete level=2 time=45", play.Calls);
        play.Seconds(1.6f);
        Assert.True(play.WinShown);
    }

    /// <summary>
    /// Time played is the sum over both countdowns. Without an extension it is 45 - 12 = 33; with
    /// one it is 45 + (60 - 40) = 65.
    /// </summary>
    [Theory]
    [InlineData(false, 12f, 33f)]   // won in the first countdown with 12 s of 45 left
    [InlineData(true, 40f, 65f)]    // won 20 s into the extension after the whole 45 s
    public void TimeToCompleteCountsTheSecondsPlayed(bool extended, float left, float reported)
    {
        using var play = new PlayGame(new[] { Pair(45) });
        play.WaitForPlay();
        var c = play.Creator;
        Assert.Equal(45f, c.countTime!.StartValue);
        if (extended)
        {
            // Less than the two frames stepped next, so the countdown expires by itself and
            // time-up arrives the normal way.
            c.countTime.CurrentValue = 0.01f;
            play.Step(2);
            Assert.True(c.isTimeUp);
            c.AddMoreTime();
            c.AddMoreTime(); // the template's time is counted once
            Assert.Equal(45f, c.timeToComplete);
            // The second call does not stack either: the countdown stands at 60, not 120.
            Assert.Equal(60f, c.countTime.CurrentValue);
        }
        c.countTime.CurrentValue = left;
        // The flags are set directly because drags would take frames, and those would run the
        // countdown on from the value just set. CheckWin then has to be called by hand.
        foreach (var s in c.shapes) s.IsPlaced = true;
        c.CheckWin();
        Assert.Equal(reported, c.timeToComplete, 3);
        Assert.Contains(FormattableString.Invariant($"time_play_to_complete level=2 time={reported}"), play.Calls);
    }

    /// <summary>
    /// The mode decides which failure popup opens and how the failure is reported: by level number
    /// in a normal run, by "challenge_" plus the template name in a challenge.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Normal, "popupFailed", "level fail 2")]
    [InlineData(LevelMode.Challenge, "popupChallengeFailed", "level fail challenge_pair")]
    public void FirstTimeUpOffersMoreTimeAndTheSecondFails(LevelMode mode, string popup, string failure)
    {
        using var play = new PlayGame(new[] { Pair() });
        play.WaitForPlay();
        var c = play.Creator;
        // Changed after the level has started normally, so the mode affects only how this run
        // ends, not how it was set up.
        LevelManager.currentLevelMode = mode;
        c.countTime!.CurrentValue = 0.01f;
        play.Step(2);
        // The whole list is compared, so a failure popup opened alongside the offer would be
        // caught as well.
        Assert.Equal(new[] { "popupTimeUp" }, play.OpenPopups);
        Assert.DoesNotContain(failure, play.Calls);
        c.AddMoreTime();
        // Taken down by hand so that the last comparison finds the failure popup alone.
        play.Ui.popupTimeUp.Deactivate();
        Assert.True(c.countTime.IsRunning);
        // Just longer than the 60 s extension, so the second countdown runs out too; this time no
        // further offer is made.
        play.Seconds(60.1f);
        Assert.True(c.isTimeUp);
        Assert.Equal(new[] { popup }, play.OpenPopups);
        Assert.Contains(failure, play.Calls);
    }

    /// <summary>
    /// Time left is carried over through the static challengeTime: 17.5 + 60 = 77.5. The chapter is
    /// still marked done, but the main-level statistics are not sent.
    /// </summary>
    [Fact]
    public void ChallengeChapterWonWithTimeLeftGivesTheNextChapterThatPlusSixty()
    {
        using var play = new PlayGame(new[] { Pair() });
        play.WaitForPlay();
        var c = play.Creator;
        LevelManager.currentLevelMode = LevelMode.Challenge;
        c.countTime!.CurrentValue = 17.5f;
        foreach (var s in c.shapes) s.IsPlaced = true;
        c.CheckWin();
        Assert.Equal(77.5f, LevelManager.challengeTime);
        Assert.DoesNotContain(play.Calls, x => x.StartsWith("time_play_to_complete", StringComparison.Ordinal));
        Assert.True(c.levelTemplate!.IsUnlocked());
    }

    /// <summary>
    /// Selection and countdown are off after 2.4 s and both on by 2.55 s, so a player cannot move a
    /// shape before the clock runs.
    /// </summary>
    [Fact]
    public void CountdownAndSelectionStartTwoAndAHalfSecondsAfterTheStart()
    {
        using var play = new PlayGame(new[] { Pair(45) });
        play.Step();
        var c = play.Creator;
        Assert.False(c.shapeSelector!.Enabled);
        Assert.False(c.IsStartCountdown);
        play.Seconds(2.4f);
        Assert.False(c.shapeSelector.Enabled);
        play.Seconds(0.15f);
        Assert.True(c.shapeSelector.Enabled);
        Assert.True(c.IsStartCountdown);
        Assert.True(c.countTime!.IsRunning);
        // The text must not be cut down to whole seconds, or a 45 s level would open at 00:44.
        Assert.Equal("00:45", c.countTime.Text); // 44.9 s left
        Assert.Contains("level start 2", play.Calls);
        Assert.False(Kestrix.Game.Services.TutorialsManager.Instance!.highlight.IsShown);
    }

    /// <summary>
    /// With the lesson pending, selection comes on while the clock stays stopped, so the lesson
    /// costs the player no time. The countdown begins when StartCountDown is called.
    /// </summary>
    [Fact]
    public void FirstLevelWithThePlacingTutorialPendingHoldsTheCountdownForTheTutorial()
    {
        using var play = new PlayGame(new[] { Pair(45) }, currentLevel: 0, tutorialDone: false);
        play.WaitForPlay();
        var c = play.Creator;
        Assert.True(c.shapeSelector!.Enabled);
        Assert.False(c.countTime!.IsRunning);
        Assert.False(c.IsStartCountdown);
        Assert.True(Kestrix.Game.Services.TutorialsManager.Instance!.isHighlightTray);
        Assert.Equal(c.shapes.Count, c.tutorialShapes.Count);
        c.StartCountDown();
        play.Seconds(1f);
        Assert.True(c.IsStartCountdown);
        // One second after that call about 44 of the 45 s remain, which shows that the wait before
        // it was not charged.
        Assert.InRange(c.countTime.CurrentValue, 43.9f, 44.1f);
    }

    /// <summary>
    /// isRetry is static and outlives a scene, so the run that reads it has to clear it; otherwise
    /// later starts would be reported as retries too.
    /// </summary>
    [Fact]
    public void RetryReportsLevelRetryInsteadOfAStartAndClearsTheFlag()
    {
        using var play = new PlayGame(new[] { Pair() }, retry: true);
        play.Step();
        Assert.Contains("level_retry level=2", play.Calls);
        Assert.DoesNotContain("level start 2", play.Calls);
        Assert.False(LevelCreator.isRetry);
    }

    /// <summary>
    /// The popup holds back the whole start: after 3 s, longer than the usual 2.5 s wait, shapes
    /// are still inactive and selection is off. Closing it lets the start go ahead.
    /// </summary>
    [Fact]
    public void GiftIsOfferedOnceAtLevelFourWithAnEmptyStockAndShapesWaitForIt()
    {
        using var play = new PlayGame(new[] { Pair() }, currentLevel: 3, prefs: () => Prefs.SetInt("hint_qty", 0));
        play.Step();
        Assert.Equal(new[] { "popupGift" }, play.OpenPopups);
        play.Seconds(3f);
        Assert.All(play.Creator.shapes, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.False(play.Creator.shapeSelector!.Enabled);
        play.Ui.popupGift.ClosePopup();
        play.Seconds(3f);
        Assert.All(play.Creator.shapes, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.True(play.Creator.countTime!.IsRunning);

        // ForcePlay is set before the reload so that the new scene goes straight into play. The
        // offer came after one frame the first time, so two frames are enough to see that it does
        // not come back.
        LevelCreator.ForcePlay = true;
        Kestrix.Game.Foundation.Events.OnReloadGame();
        SceneManager.ReloadScene();
        play.Step(2);
        Assert.Empty(play.OpenPopups);
    }

    /// <summary>
    /// The first launch creates a level within one step, while a launch that finds game_first_open
    /// at 0 still has none after ten steps.
    /// </summary>
    [Fact]
    public void FirstLaunchEverStartsLevelOneAtOnceAndTheNextLaunchWaits()
    {
        string dir = TempFolder.NewPath("kestrix-first");
        string keep = TempFolder.NewPath("kestrix-keep");
        using (var first = new GameHarness(dataDir: dir))
        {
            first.Host.Step();
            Assert.NotNull(LevelCreator.Instance!.level);
            // The default of 1 makes a missing key fail the check, so the 0 must really have been
            // stored.
            Assert.Equal(0, Prefs.GetInt("game_first_open", 1));
            Directory.CreateDirectory(keep);
            // Copied while the first game is still running, so the second launch starts from what
            // had reached the disk by then.
            File.Copy(Path.Combine(dir, Prefs.FileName), Path.Combine(keep, Prefs.FileName));
        }
        try
        {
            // Declared inside the try, so this game is disposed before the finally block deletes
            // the folder it uses.
            using var second = new GameHarness(dataDir: keep);
            second.Host.Step(10);
            Assert.Null(LevelCreator.Instance!.level);
        }
        finally
        {
            TempFolder.Delete(keep);
        }
    }

    /// <summary>
    /// The third is rounded down: 7 / 3 gives 2, so the ad comes with the second shape, while 1 or
    /// 2 shapes give 0 and no ad. The first level and special levels show none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, LevelMode.Normal, 0)]
    [InlineData(2, 1, LevelMode.Normal, 0)]
    [InlineData(7, 1, LevelMode.Normal, 2)]
    [InlineData(7, 0, LevelMode.Normal, 0)]
    [InlineData(7, 1, LevelMode.Special, 0)]
    public void MiddleInterstitialComesOnceAThirdOfTheShapesIsPlaced(int shapeCount, int currentLevel, LevelMode mode, int after)
    {
        var rows = new[] { new string('R', shapeCount) };
        var shapes = Enumerable.Range(0, shapeCount).Select(i => P((0, i))).ToArray();
        using var play = new PlayGame(new[] { Make("row", rows, 90, shapes) }, currentLevel: currentLevel, setup: s => s.InterstitialOn = true);
        play.WaitForPlay();
        LevelManager.currentLevelMode = mode;
        int shownAt = 0;
        for (int i = 0; i < shapeCount; i++)
        {
            // Called directly instead of dragging, so the count of placements is the one thing
            // that varies.
            play.Creator.shapes[i].OnPlaced();
            play.Seconds(Kestrix.Game.Screens.UIManager.LoadingSeconds + 0.05f); // the loading overlay comes first
            // Keeps the first placement after which the ad had been seen; 0 stands for never,
            // matching the expected value in the data.
            if (shownAt == 0 && play.Calls.Contains("interstitial")) shownAt = i + 1;
        }
        Assert.Equal(after, shownAt);
        Assert.True(play.Calls.Count(x => x == "interstitial") <= 1);
        if (after > 0) Assert.Contains("interstitial event middle_level", play.Calls);
    }
}

/// <summary>
/// Here the mode is handed over in the navigation callback, before the level is created, because it
/// decides which template is loaded and which time is used.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelModeTests
{
    /// <summary>
    /// The special template replaces the main list's level. Its win sets its own done flag and
    /// opens the win view, but sends neither completion time nor hint count.
    /// </summary>
    [Fact]
    public void SpecialLevelStartsAtOnceIsMarkedDoneOnTheWinAndSendsNoMainLevelStatistics()
    {
        var special = Make("special_test", new[] { "RR" }, 30, P((0, 0), (0, 1)));
        using var play = new PlayGame(new[] { Make("main", new[] { "Y" }, 30, P((0, 0))) }, navigation: () =>
        {
            LevelManager.currentLevelMode = LevelMode.Special;
            LevelManager.currentSpecialLevelData = special;
        });
        play.WaitForPlay();
        Assert.Contains("level start specialspecial_test", play.Calls);
        Assert.Same(special, play.Creator.levelTemplate);
        Assert.True(play.Creator.countTime!.IsRunning);
        // The level consists of one domino, so this single drop wins it.
        play.DragTo(play.Creator.shapes[0], play.Creator.shapes[0].originPosition);
        Assert.True(play.Creator.isWin);
        Assert.True(special.IsUnlocked());
        play.Seconds(1.6f);
        Assert.True(play.WinShown);
        Assert.DoesNotContain(play.Calls, c => c.StartsWith("time_play_to_complete", StringComparison.Ordinal) || c.StartsWith("hint_count", StringComparison.Ordinal));
    }

    /// <summary>
    /// The countdown starts from the static challengeTime, 75 s here, and not from the chapter
    /// template's own time. The template is the first chapter of the chosen challenge.
    /// </summary>
    [Fact]
    public void ChallengeChapterRunsOnTheChallengeTimeAndHidesTheRestartButton()
    {
        using var play = new PlayGame(new[] { Make("main", new[] { "Y" }, 30, P((0, 0))) }, navigation: () =>
        {
            var castle = LevelStorage.GetChallengeCollection().challengeDatas[0];
            LevelManager.currentLevelMode = LevelMode.Challenge;
            LevelManager.currentChallengeData = castle;
            LevelManager.challengeTime = 75;
        });
        play.WaitForPlay();
        var castle = LevelManager.currentChallengeData!;
        Assert.Contains($"level start challenge{castle.name}", play.Calls);
        Assert.Same(castle.chapters[0], play.Creator.levelTemplate);
        Assert.Equal(75f, play.Creator.countTime!.StartValue);
        Assert.False(play.Ui.popupSettings.buttonRestart.GameObject.ActiveSelf);
    }
}
