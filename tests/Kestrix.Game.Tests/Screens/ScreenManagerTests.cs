/*
 * Checks the screen manager's timed behaviour in a headless game, and separately how the desktop
 * turns a store address into a browser start. ScreenManagerTests drives ScreensGame with simulated
 * seconds and brackets each deadline, looking just before and just after it. A reload replaces the
 * screens and managers, so those tests keep the old object on purpose or read the singleton again.
 * ExternalPagesTests needs no scene: it swaps the Starter delegate, so no process is launched.
 */
using System.Diagnostics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The screen manager: connectivity notice, loading overlay, reload, popup entrance, messages.</summary>
[Collection(GameCollection.Name)]
public sealed class ScreenManagerTests
{
    private static LevelTemplate[] Levels() => TimeUpAndFailureTests.MainLevels();

    /// <summary>
    /// The checks run at 2 s, 7 s and every 5 s after. A connection lost at 2.5 s is therefore
    /// noticed 4.5 s later, and one lost at 6.9 s after only 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]    // lost as the scene starts: the first check, 2 s in
    [InlineData(2.5f, 7f)]  // lost later: the next 5-second check
    [InlineData(6.9f, 7f)]
    public void TheNoConnectionNoticeFollowsTheChecks(float lostAt, float shownAt)
    {
        using var game = new ScreensGame(Levels());
        game.Step();
        float now = 0;
        // Moves to an absolute time since the start by stepping the difference, so the targets
        // must be given in rising order.
        void To(float t) { game.Seconds(t - now); now = t; }
        if (lostAt > 0) To(lostAt);
        game.Net.Reachability = NetworkReachability.NotReachable;
        To(shownAt - 0.05f);
        Assert.False(game.Shown(game.Ui.popupCheckInternet));
        To(shownAt + 0.05f);
        Assert.True(game.Shown(game.Ui.popupCheckInternet));
        Assert.True(shownAt - lostAt <= 5f);

        // Mobile data counts as a connection too; the notice stays until the following check, 5 s
        // on, sees it.
        game.Net.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        To(shownAt + 5.05f);
        Assert.False(game.Shown(game.Ui.popupCheckInternet));
    }

    [Fact]
    public void ASecondLoadingReplacesTheFirstAndRestartsTheSecond()
    {
        using var game = new ScreensGame(Levels());
        game.Step();
        var calls = new List<string>();
        game.Ui.ShowLoading(() => calls.Add("first"));
        game.Seconds(0.5f);
        game.Ui.ShowLoading(() => calls.Add("second"));
        // Now 1.45 s after the first request but only 0.95 s after the second. The first callback
        // was due at 1 s, so an empty list shows that it was dropped.
        game.Seconds(0.95f);
        Assert.True(game.Shown(game.Ui.loading));
        Assert.Empty(calls);
        game.Seconds(0.1f);
        Assert.False(game.Shown(game.Ui.loading));
        Assert.Equal(new[] { "second" }, calls);
        // Waits well past both deadlines to show that the replaced callback does not arrive late
        // and the second one does not repeat.
        game.Seconds(2f);
        Assert.Equal(new[] { "second" }, calls);

        game.Ui.ShowLoading(null); // nothing waits: shown and hidden all the same
        game.Seconds(1.05f);
        Assert.False(game.Shown(game.Ui.loading));
    }

    [Fact]
    public void ReloadTellsTheRunBlocksTouchesFadesAndBuildsTheSceneAgain()
    {
        using var game = new ScreensGame(Levels());
        game.WaitForCountdown();
        int reloads = 0;
        void OnReload() => reloads++;
        // A static event outlives the scene and the test, hence the removal in the finally block.
        Events.ReloadGame += OnReload;
        try
        {
            var before = game.Ui;
            int loads = SceneManager.LoadCount;
            // Static, so it carries over the reload and sends the fresh scene to the game screen
            // instead of staying at home.
            LevelCreator.ForcePlay = true;
            before.ReloadGame();
            // Checked without a step in between: the event and the touch blocker must both come
            // within the call itself.
            Assert.Equal(1, reloads);
            Assert.True(game.Shown(before.blockAll));
            game.Step();
            Assert.Equal(loads, SceneManager.LoadCount); // the fade comes first
            game.WaitForReload(loads);
            // The local still refers to the old object; the comparison is true because the engine
            // treats a destroyed component as equal to null.
            Assert.True(before == null, "the old screens went with the old scene");
            Assert.NotSame(before, game.Ui);
            Assert.False(game.Shown(game.Ui.homeScreen)); // the fresh home hides itself for the game screen
            Assert.True(game.Shown(game.Ui.gameScreen));
            Assert.NotNull(game.Creator.level);
        }
        finally { Events.ReloadGame -= OnReload; }
    }

    [Fact]
    public void APopupShownAgainWithinItsEntranceStartsFromNothing()
    {
        using var game = new ScreensGame(Levels());
        game.Step();
        var popup = game.Ui.popupRate;
        var card = popup.GetComponentInChildren<Popup>(includeInactive: true)!;
        popup.Activate();
        game.Seconds(0.15f);
        Assert.InRange(card.Transform.LocalScale.X, 0.3f, 1.2f);
        popup.Deactivate();
        popup.Activate();
        // No frame is stepped after the second activation, so the scale must be reset at once and
        // not on the next update.
        Assert.Equal(0f, card.Transform.LocalScale.X);
        game.Seconds(0.15f);
        Assert.True(card.Transform.LocalScale.X < 1.2f);
        game.Seconds(0.15f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void VideoButtonsPulseWhileTheGameIsPaused()
    {
        using var game = new ScreensGame(Levels());
        game.WaitForCountdown();
        game.RunOutOfTime();
        // The test object is the pause's key, and the same object must be given to Resume. The
        // finally block makes sure the static clock does not stay paused for later tests.
        Time.Pause(this);
        try
        {
            var button = game.Ui.popupTimeUp.addMoreTimeButton.Transform;
            float peak = 0;
            // 84 frames at 60 a second make 1.4 s. Keeping the largest scale over a full cycle
            // finds the peak of about 1.15 wherever the pulse happens to start.
            for (int i = 0; i < 84; i++) // one cycle, 1.4 s
            {
                game.Step();
                peak = MathF.Max(peak, button.LocalScale.X);
            }
            Assert.InRange(peak, 1.14f, 1.16f);
        }
        finally { Time.Resume(this); }
    }

    [Fact]
    public void AMessageFadesAwayByItselfAndIsGoneAfterAReload()
    {
        using var game = new ScreensGame(Levels());
        game.Step();
        var message = MessagesManager.Instance!.noAdsAvailable;
        message.ShowMessage();
        game.Step();
        Assert.True(game.Shown(message));
        game.Seconds(Kestrix.Game.Scene.MessageClipFeedback.Length + 0.1f);
        Assert.False(game.Shown(message));

        // Still on screen when the reload begins, unlike the first message, which was left to fade
        // by itself.
        MessagesManager.Instance.playMore.ShowMessage();
        int loads = SceneManager.LoadCount;
        game.Ui.ReloadGame();
        game.WaitForReload(loads);
        Assert.False(game.Shown(MessagesManager.Instance!.playMore));
    }
}

/// <summary>The desktop's way to a store page: a browser started without a shell, the address one argument.</summary>
public sealed class ExternalPagesTests
{
    /// <summary>
    /// A store address keeps its query but moves to the project page, with the value escaped: a
    /// space becomes %20 and a semicolon %3B. A web address passes unchanged, and other schemes or
    /// bare options give an empty string.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.kestrix.blockpuzzle", DesktopExternalPages.ProjectPage + "?id=com.kestrix.blockpuzzle")]
    [InlineData("market://details?id=a b;rm -rf ~", DesktopExternalPages.ProjectPage + "?id=a%20b%3Brm%20-rf%20~")]
    [InlineData("https://example.org/x?y=1", "https://example.org/x?y=1")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("--new-window", "")]
    public void StoreAddressesBecomeTheProjectPageAndOnlyWebAddressesPass(string address, string opened) =>
        Assert.Equal(opened, DesktopExternalPages.ForDesktop(address));

    [Fact]
    public void TheBrowserIsStartedDirectlyWithTheAddressAsItsOneArgument()
    {
        ProcessStartInfo? started = null;
        // Captures the start request and answers true, as if a browser had come up.
        var pages = new DesktopExternalPages { Starter = i => { started = i; return true; } };
        pages.Open("market://details?id=com.kestrix.blockpuzzle");
        Assert.NotNull(started);
        Assert.False(started!.UseShellExecute);
        // One entry in the argument list stays one argument whatever it contains, whereas the
        // Arguments string, checked to be empty, would be split at spaces.
        Assert.Equal(new[] { DesktopExternalPages.ProjectPage + "?id=com.kestrix.blockpuzzle" }, started.ArgumentList);
        Assert.Equal("", started.Arguments);
    }

    [Fact]
    public void WithoutABrowserTheRequestLeavesOneLine()
    {
        var pages = new DesktopExternalPages { Starter = _ => false };
        // The log is shared with earlier tests, so only the lines added after this count are
        // examined.
        int before = Log.Recent.Count;
        pages.Open("market://details?id=x");
        var lines = Log.Recent.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains("no browser", lines[0], StringComparison.Ordinal);
    }
}
