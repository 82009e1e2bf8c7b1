/*
 * Presses buttons and keys at awkward moments, such as during a screen change, a popup's entrance,
 * a running video or a solved board, and checks that nothing unintended follows. Most tests boot
 * ScreensGame, bring up a screen, press through the host or keyboard, and then read the screens,
 * the recorded ad calls and the static run flags. Centre turns a component into a screen position
 * and DoubleClick plays two quick clicks. Where a press is expected to be ignored, several tests
 * repeat it later and expect it to work, which shows that timing and not aim made the difference.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>Where one screen hands over to the next, pressed the way impatient hands press.</summary>
[Collection(GameCollection.Name)]
public sealed class SeamsTests
{
    /// <summary>
    /// Takes the middle of the rectangle in the component's own coordinates and converts it to the
    /// canvas and then to the screen, because the host's presses are given in screen positions.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var rt = c.RectTransform!;
        var (min, size) = rt.Rect;
        return Screen.CanvasToScreen(rt.LocalToCanvas(min + size / 2));
    }

    /// <summary>Two clicks 0.1 s apart: the first at <paramref name="first"/>, the second at <paramref name="second"/>.</summary>
    private static void DoubleClick(ScreensGame game, Vector2 first, Vector2 second)
    {
        // Each press is held for one frame with four frames between the clicks, so the second
        // release comes six frames, or 0.1 s, after the first press.
        var host = game.Host;
        host.Settle();
        host.Press(first);
        game.Step();
        host.Release(first);
        game.Step(4);
        host.Press(second);
        game.Step();
        host.Release(second);
        game.Step();
    }

    /// <summary>
    /// Without forced play the game stays on the home screen, and null levels leave its own level
    /// collection in use.
    /// </summary>
    private static ScreensGame AtHome(int currentLevel, Action? prefs = null) =>
        new(null, currentLevel, forcePlay: false, prefs: prefs);

    [Fact]
    public void TheSecondClickOfADoubleClickNeverLandsOnTheListTheFirstOpened()
    {
        // Far enough on that the first challenges are open and still to be watched for.
        using var game = AtHome(40);
        game.Step(2);
        // A video must be on offer, or the missing ad call below would prove nothing.
        game.VideoReady();
        var home = game.Ui.homeScreen;
        // Learn where the list's video cell lies, then come back: the second click will fall there.
        home.OnChallengeButtonClicked();
        game.Step(2);
        // Picks a cell that is unlocked but still shows the video icon, which is one where a click
        // asks for a video.
        var cell = game.Ui.challenges.list.GameObject.GetComponentsInChildren<ChallengeCellView>()
            .First(c => c.Data != null && c.videoIcon.GameObject.ActiveSelf && !c.lockIcon.GameObject.ActiveSelf);
        // Kept as a plain position, so it can still be aimed at when the list is closed.
        var onCell = Centre(cell);
        game.Ui.challenges.OnBackButtonClicked();
        game.Step(2);
        Assert.True(game.Shown(home));

        DoubleClick(game, Centre(home.challengeButton), onCell);
        Assert.True(game.Shown(game.Ui.challenges));
        Assert.DoesNotContain("show Rewarded", game.Network.Calls);
        Assert.Empty(game.Events("rewarded_ad_showed"));

        // Once the list is there, the same click is the player's and asks for the video.
        game.Host.Tap(onCell);
        Assert.Contains("show Rewarded", game.Network.Calls);
    }

    [Fact]
    public void ADoubleClickOnThePreviewsBackButtonStopsAtTheList()
    {
        // The level is marked as unlocked before the scene boots, so that the list has a level to
        // preview.
        using var game = AtHome(3, () => StoredKeys.LevelUnlocked(LevelStorage.GetMainCollection().levelTemplates[0].name).Mark());
        game.Step(2);
        var list = game.Ui.collectionScreen;
        game.Ui.homeScreen.OnCollectionButtonClicked();
        game.Step(2);
        list.OnPreviewLevel(LevelStorage.GetMainCollection().levelTemplates[0]);
        game.Step(2);
        Assert.True(game.Shown(list.preview));
        // Measured while the preview is open, since its button goes away with the first click.
        var back = Centre(list.previewBackButton);
        // The list's own back button stands where the preview's was: the second click would take it home.
        Assert.True(Vector2.Distance(back, Centre(list.BackButton)) < 20);

        DoubleClick(game, back, back);
        Assert.False(game.Shown(list.preview));
        Assert.True(game.Shown(list));
        Assert.False(game.Shown(game.Ui.homeScreen));
    }

    [Fact]
    public void APressInTheFirstFramesOfAPopupIsNobodysAndKeysWaitForItToComeIn()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels());
        game.WaitForCountdown();
        game.VideoReady();
        game.RunOutOfTime();
        var popup = game.Ui.popupTimeUp;
        Assert.True(game.Shown(popup));
        var host = game.Host;
        // Pressed directly through the host, because the Tap helper would first wait for the
        // popup's entrance to finish.
        host.Press(Centre(popup.addMoreTimeButton));
        game.Step();
        host.Release(Centre(popup.addMoreTimeButton));
        game.Step();
        Keyboard.Press(Key.Enter);
        game.Step();
        Assert.DoesNotContain("show Rewarded", game.Network.Calls);
        // Tap waits out the entrance, and the same button now works; a count of exactly one shows
        // that neither early press was stored up and played later.
        game.Tap(popup.addMoreTimeButton);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
    }

    [Fact]
    public void NoKeyReachesTheScreenUnderAVideoAndTheRewardStillLands()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels());
        game.WaitForCountdown();
        game.VideoReady();
        game.RunOutOfTime();
        // Both popup buttons have to be available, so that a key passing through to the popup
        // would have something to trigger.
        game.Seconds(PopupTimeUp.LoseItDelay + 0.1f); // the restart button is there too
        game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
        int loads = SceneManager.LoadCount;
        // Escape, Enter and H are all used as shortcuts elsewhere in the game. None may start a
        // retry or a reload while the video is up.
        foreach (var key in new[] { Key.Escape, Key.Enter, Key.H, Key.Escape })
        {
            Keyboard.Press(key);
            game.Step(2);
        }
        Assert.False(LevelCreator.isRetry);
        Assert.False(SceneManager.IsLoadPending);
        float before = game.Creator.countTime!.CurrentValue;
        game.FinishVideo(watched: true);
        Assert.Equal(loads, SceneManager.LoadCount);
        Assert.False(game.Shown(game.Ui.popupTimeUp));
        // The run must have gained more than 30 s, so the reward arrived although keys were
        // pressed during the video.
        Assert.True(game.Creator.countTime!.CurrentValue > before + 30);
    }

    [Fact]
    public void ARewardThatComesBackAfterItsScreenHasGoneDoesNothing()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels());
        game.WaitForCountdown();
        game.VideoReady();
        game.RunOutOfTime();
        game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
        // The scene goes behind the ad (a restart asked for by other means).
        int loads = SceneManager.LoadCount;
        // Static flags survive the reload, so setting them here makes the fresh scene start as a
        // retry and go straight to play.
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        game.Ui.ReloadGame();
        // Waits with a limit of 600 here, where WaitForReload allows 120.
        Assert.True(game.Host.RunUntil(() => SceneManager.LoadCount > loads, 600), "the scene was not reloaded");
        game.WaitForCountdown();
        float fresh = game.Creator.countTime!.CurrentValue;
        // The video ends only now, when the popup that asked for it has been destroyed with its
        // scene.
        game.FinishVideo(watched: true);
        game.Step(3);
        Assert.False(game.Creator.isTimeUp);
        // The countdown may only have fallen since the fresh value was read; a rise would mean the
        // old reward had been paid into the new run.
        Assert.True(game.Creator.countTime!.CurrentValue <= fresh);
        // The log line shows that the reward did arrive and was turned down, and was not simply
        // lost on the way.
        Assert.True(Log.Contains("Rewarded ad: the screen that asked for it is gone; nothing is given"));
        // The fresh run still has its own extension to offer: its first time-up is a time-up, not a failure.
        game.RunOutOfTime();
        Assert.True(game.Shown(game.Ui.popupTimeUp));
        Assert.False(game.Shown(game.Ui.popupFailed));
    }

    [Fact]
    public void ASolvedBoardKeepsItsWinFromTheSettingsTheHintAndH()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 3));
        game.WaitForCountdown();
        // The hint button appears only after this delay, and it has to be on screen before the
        // board is solved.
        game.Seconds(Kestrix.Game.Screens.Game.HintDelaySeconds + 0.1f);
        var screen = game.Ui.gameScreen;
        Assert.True(game.Shown(screen.buttonHint));
        // No callback is passed, so the win is not reported by the hints; the test waits 0.7 s for
        // the shapes to land and calls CheckWin itself.
        foreach (var s in game.Creator.shapes) s.OnHint(null);
        game.Seconds(0.7f);
        game.Creator.CheckWin();
        Assert.True(game.Creator.isWin);
        game.Tap(screen.buttonSettings);
        Assert.False(game.Shown(game.Ui.popupSettings));
        Keyboard.Press(Key.Escape);
        game.Step();
        Assert.False(game.Shown(game.Ui.popupSettings));
        // The handlers are called directly because the popup is closed; even so, neither may
        // restart or leave a run that is already won.
        game.Ui.popupSettings.OnRestartButtonClicked();
        game.Ui.popupSettings.OnMainButtonClicked();
        Assert.False(LevelCreator.isRetry);
        Assert.False(SceneManager.IsLoadPending || game.Shown(game.Ui.blockAll));
        // The button may or may not still be shown after the win, and Tap fails on a hidden one,
        // so it is pressed only if it is there.
        if (game.Shown(screen.buttonHint)) game.Tap(screen.buttonHint);
        Keyboard.Press(Key.H);
        game.Step();
        Assert.Equal(3, ApplicationManager.Instance!.HintQty);
        game.Seconds(LevelCreator.WinViewDelay + 0.1f);
        game.Step(2);
        Assert.True(game.Shown(game.Ui.winScreen));
        // The level moved on from 2 to 3, so the win was counted in spite of all the presses.
        Assert.Equal(3, LevelCreator.CurrentLevel);
    }

    [Fact]
    public void ASecondHintPressDuringTheFlightNeverCostsAVideo()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 1));
        game.WaitForCountdown();
        game.VideoReady();
        game.Seconds(Kestrix.Game.Screens.Game.HintDelaySeconds + 0.1f);
        var hint = game.Ui.gameScreen.buttonHint;
        game.Host.Tap(Centre(hint));
        // The only hint is spent as soon as it is tapped, while the shape is still flying. With
        // none left, the next press would ask for a video if the flight did not block it.
        Assert.True(game.Creator.IsHinting);
        Assert.Equal(0, ApplicationManager.Instance!.HintQty);
        game.Host.Tap(Centre(hint));
        Assert.DoesNotContain("show Rewarded", game.Network.Calls);
        game.Seconds(1f);
        game.Host.Tap(Centre(hint)); // landed: now the video is what a hint costs
        Assert.Contains("show Rewarded", game.Network.Calls);
    }

    [Fact]
    public void TheHintLessonsDimGoesWhenThePopupComesAndIsNotShownOnceTheBoardIsSolved()
    {
        // These preferences are applied after ScreensGame's own defaults, so the hint lesson
        // counts as not yet seen and can appear.
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 1, prefs: () => Prefs.SetInt(StoredKeys.TutHintDoneKey, 0));
        game.WaitForCountdown();
        var highlight = TutorialsManager.Instance!.highlight;
        // Placing the first shape is what brings up the lesson with its dimmed background.
        game.Creator.shapes[0].OnHint(null);
        game.Seconds(0.7f);
        Assert.True(highlight.IsShown && !highlight.IsDismissing);

        game.VideoReady();
        game.RunOutOfTime();
        game.Step();
        // Either state will do, fading out or already gone, since one frame need not finish the
        // fade.
        Assert.True(highlight.IsDismissing || !highlight.IsShown);
        // The popup's first tap is its own.
        game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
        game.FinishVideo(watched: true);
        game.Seconds(0.5f);
        Assert.False(highlight.IsShown);

        // The last shape solves the board: no lesson points at the hint any more.
        game.Creator.shapes[1].OnHint(null);
        game.Seconds(0.7f);
        Assert.False(highlight.IsShown);
    }

    [Fact]
    public void InTheFirstLevelHDoesNothingAndEnterTapsToContinue()
    {
        // Four shapes cover eight of the nine cells; the point in the last row leaves the corner
        // empty. Placing the first shape therefore does not end the level.
        var four = Kestrix.Game.Tests.Play.Levels.Make("four", new[] { "RRY", "BBY", "BG." }, 90,
            Kestrix.Game.Tests.Play.Levels.P((0, 0), (0, 1)), Kestrix.Game.Tests.Play.Levels.P((1, 0), (1, 1), (2, 0)),
            Kestrix.Game.Tests.Play.Levels.P((0, 2), (1, 2)), Kestrix.Game.Tests.Play.Levels.P((2, 1)));
        using var play = new Kestrix.Game.Tests.Play.PlayGame(new[] { four, four }, currentLevel: 0, tutorialDone: false, hintTutorialDone: false);
        play.WaitForPlay();
        // In this lesson H must neither place a block nor mark the hint lesson as done.
        play.Host.PressKey(Key.H);
        play.Seconds(1f);
        Assert.Equal(0, play.Creator.placedBlockNum);
        Assert.False(StoredKeys.TutHintDone.IsSet);

        var shape = play.Creator.shapes[0];
        // Dropping the shape on its own origin position places it correctly, which leads to the
        // prompt to continue after its delay.
        play.DragTo(shape, shape.originPosition);
        play.Seconds(TutorialsManager.TapToContinueDelay + 0.1f);
        var tap = TutorialsManager.Instance!.tapToContinue;
        Assert.True(tap.GameObject.ActiveInHierarchy);
        // The clock stands still while the prompt waits, so reading it costs the player no time;
        // Enter closes the prompt and starts the clock again.
        Assert.False(play.Creator.countTime!.IsRunning);
        play.Host.PressKey(Key.Enter);
        Assert.False(tap.GameObject.ActiveInHierarchy);
        Assert.True(play.Creator.countTime.IsRunning);
    }
}
