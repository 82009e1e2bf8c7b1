/*
 * Runs the countdown out in a real scene and follows what comes next in normal, special and
 * challenge play. The first time-up opens a popup that offers more time for a video or a restart;
 * after an extension, the second opens the failure popup that belongs to the mode. Navigation sets
 * the static LevelManager state before the game starts, and Extend takes a run past its first
 * time-up. Tests then tap a button, wait for the scene to reload and check the level played, the
 * stored progress and the reported events. That static state is shared, so the class sits in one
 * xUnit collection and its tests don't run in parallel.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The time-up popup, the failure popup and the challenge-failed popup on the real scene.</summary>
[Collection(GameCollection.Name)]
public sealed class TimeUpAndFailureTests
{
    /// <summary>Ten small main levels, "pair0" to "pair9".</summary>
    public static LevelTemplate[] MainLevels() =>
        Enumerable.Range(0, 10).Select(i => Make("pair" + i, new[] { "RR", "YY" }, 45, P((0, 0), (0, 1)), P((1, 0), (1, 1)))).ToArray();

    /// <summary>
    /// The name already begins with "special_", which is why a failure event that adds its own
    /// prefix reads "special_special_stairs".
    /// </summary>
    private static LevelTemplate Special() =>
        Make("special_stairs", new[] { "RY" }, 30, P((0, 0)), P((0, 1)));

    /// <summary>
    /// Takes the first challenge in the collection. The tests read its name, chapters and time from
    /// the object instead of writing them out, so its content can change as long as it has at least
    /// two chapters.
    /// </summary>
    private static ChallengeData Challenge() => LevelStorage.GetChallengeCollection().challengeDatas[0];

    /// <summary>
    /// Returns the set-up for a mode as an action, so that ScreensGame decides when it runs. Normal
    /// mode needs none and gets an empty action.
    /// </summary>
    private static Action Navigation(LevelMode mode) => mode switch
    {
        LevelMode.Special => () =>
        {
            var s = Special();
            s.levelType = LevelType.Special;
            LevelManager.currentLevelMode = LevelMode.Special;
            LevelManager.currentSpecialLevelData = s;
        },
        LevelMode.Challenge => () =>
        {
            var c = Challenge();
            // Starting at index 1, the second chapter, lets the tests tell a retry of the same
            // chapter from a return to chapter 0.
            c.CurrentChapter = 1;
            LevelManager.currentLevelMode = LevelMode.Challenge;
            LevelManager.currentChallengeData = c;
            // 50 stands for time carried into the chapter. A restart of the chapter must begin at
            // 50 again, while a try again of the whole challenge must go back to challenge.time.
            LevelManager.challengeTime = 50;
        },
        _ => () => { },
    };

    /// <summary>The first time-up, bought off with a watched video: the run goes on with its extension.</summary>
    private static void Extend(ScreensGame game)
    {
        // Call this only when the countdown is running. It uses up the one extension of the run,
        // so the next RunOutOfTime leads to a failure popup, and it leaves one rewarded video in
        // the network's calls and in the events.
        game.RunOutOfTime();
        game.VideoReady();
        game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
        game.FinishVideo(watched: true);
        Assert.False(game.Shown(game.Ui.popupTimeUp));
    }

    [Fact]
    public void TimeUpLeftAloneCountsDownThenRestartsTheSameLevelAsARetry()
    {
        using var game = new ScreensGame(MainLevels(), currentLevel: 1);
        game.WaitForCountdown();
        // Set by hand so that the hint_count event has a number to carry; it comes back below as
        // count=2.
        game.Creator.hintCount = 2;
        game.RunOutOfTime();
        var popup = game.Ui.popupTimeUp;
        Assert.True(game.Shown(popup));
        Assert.Equal("8", popup.TimeText.Shown);
        Assert.False(game.Shown(popup.buttonLoseIt));
        Assert.False(game.Shown(popup.skipLevelButton));

        game.Seconds(0.7f); // 7.3 s left
        Assert.Equal("8", popup.TimeText.Shown);
        // 7.3 of 8 seconds is a fill of 0.9125, while the text rounds up and still says 8.
        Assert.InRange(popup.Progress.GetComponent<Kestrix.Engine.UI.UiImage>()!.FillAmount, 0.9f, 0.92f);
        game.Seconds(1.4f); // past 2 s
        Assert.True(game.Shown(popup.buttonLoseIt));
        // 0.7 + 1.4 + 5.8 makes 7.9 seconds, so 0.1 is left and rounds up to "1". The text may say
        // "0" only when the time is really over.
        game.Seconds(5.8f); // about 0.1 s left
        Assert.Equal("1", popup.TimeText.Shown);

        int loads = SceneManager.LoadCount;
        // This crosses the end at 8 seconds by about 0.1, well inside the half-second wait, so the
        // popup is blocked but neither the failure nor the reload has come yet.
        game.Seconds(0.2f);
        Assert.Equal("0", popup.TimeText.Shown);
        Assert.True(game.Shown(popup.blockAll));
        Assert.Equal(loads, SceneManager.LoadCount); // half a second of nothing first
        Assert.Empty(game.Events("level_fail"));
        game.Seconds(0.5f);
        Assert.True(LevelCreator.isRetry && LevelCreator.ForcePlay);
        game.WaitForReload(loads);

        // currentLevel 1 is zero-based and the events count from one, hence level 2 in all three
        // events.
        Assert.Equal(new[] { "level_fail {level=2:Int32}" }, game.Events("level_fail"));
        Assert.Equal(new[] { "hint_count {level=2:Int32,state=level_fail:String,count=2:Int32}" }, game.Events("hint_count"));
        Assert.Equal(new[] { "level_retry {level=2:Int32}" }, game.Events("level_retry"));
        // The start after the reload has used the flag to report level_retry and cleared it, so a
        // later start is not taken for a retry.
        Assert.False(LevelCreator.isRetry);
        Assert.Equal("pair1", game.Creator.levelTemplate!.name);
        Assert.False(game.Shown(game.Ui.popupTimeUp));
    }

    /// <summary>
    /// Each button is tried at index 0, where no interstitial may show, and at index 1, where one
    /// must. "lose it" belongs to the first time-up popup and "try again" to the failure popup.
    /// </summary>
    [Theory]
    [InlineData("lose it", 0, false)]
    [InlineData("lose it", 1, true)]
    [InlineData("try again", 0, false)]
    [InlineData("try again", 1, true)]
    public void RetryAsksForAnInterstitialOnlyAfterTheFirstLevel(string button, int currentLevel, bool interstitial)
    {
        using var game = new ScreensGame(MainLevels(), currentLevel: currentLevel);
        game.WaitForCountdown();
        game.InterstitialReady();
        if (button == "try again")
        {
            Extend(game);
            Advertisements.Instance.canShowInterstitial = true; // the pacing after the video has run out
        }
        // For "try again" this is the second time-up, because Extend has used the first, and so
        // popupFailed opens. For "lose it" it is the first.
        game.RunOutOfTime();
        int loads = SceneManager.LoadCount;
        if (button == "try again") game.Tap(game.Ui.popupFailed.buttonTryAgain);
        else
        {
            // The lose-it button stays hidden for the first two seconds, so an earlier tap would
            // have nothing to hit.
            game.Seconds(2.1f);
            game.Tap(game.Ui.popupTimeUp.buttonLoseIt);
        }
        Assert.True(LevelCreator.isRetry && LevelCreator.ForcePlay);
        Assert.Equal(interstitial ? 1 : 0, game.Network.Count("show Interstitial"));
        if (interstitial)
        {
            // The test plays the network's part here: it raises the displayed and hidden events
            // itself before it waits for the reload.
            game.Network.Interstitial.RaiseDisplayed(AdsWorld.InterUnit);
            game.Network.Interstitial.RaiseHidden(AdsWorld.InterUnit);
        }
        game.WaitForReload(loads);
        Assert.Equal(interstitial ? 1 : 0, game.Events("interstitial_ad_showed").Count(e => e.Contains("placement=level_retry", StringComparison.Ordinal)));
        // One event of each kind on every path shows that the interstitial neither swallows the
        // retry's reports nor doubles them.
        Assert.Single(game.Events("hint_count"));
        Assert.Single(game.Events("level_retry"));
        Assert.Equal("pair" + currentLevel, game.Creator.levelTemplate!.name);
    }

    [Theory]
    [InlineData(LevelMode.Normal, "level_fail {level=2:Int32}", true)]
    [InlineData(LevelMode.Special, "level_fail {level=special_special_stairs:String}", false)]
    [InlineData(LevelMode.Challenge, "level_fail {level=challenge_@chapter:String}", false)]
    public void RestartFromTheTimeUpReportsTheFailureOfItsMode(LevelMode mode, string failure, bool hintCount)
    {
        using var game = new ScreensGame(MainLevels(), currentLevel: 1, navigation: Navigation(mode));
        game.WaitForCountdown();
        // Read before the restart, so it can serve afterwards both to fill in the expected event
        // and to prove that the same level came back.
        string chapter = game.Creator.levelTemplate!.name;
        game.RunOutOfTime();
        game.Seconds(2.1f);
        int loads = SceneManager.LoadCount;
        game.Tap(game.Ui.popupTimeUp.buttonLoseIt);
        game.WaitForReload(loads);
        Assert.Equal(new[] { failure.Replace("@chapter", chapter, StringComparison.Ordinal) }, game.Events("level_fail"));
        Assert.Equal(hintCount ? 1 : 0, game.Events("hint_count").Count);
        Assert.Equal(mode, LevelManager.currentLevelMode);
        Assert.Equal(chapter, game.Creator.levelTemplate!.name); // the same level, the same chapter
        Assert.False(LevelCreator.isRetry); // every start takes the flag, a challenge's too
        game.WaitForCountdown();
        // The chapter starts again with the 50 seconds set by Navigation, not with the full time
        // of the challenge.
        if (mode == LevelMode.Challenge) Assert.Equal(50f, game.Creator.countTime!.StartValue);
    }

    [Fact]
    public void AVideoWatchedToTheEndBuysSixtySecondsOnce()
    {
        using var game = new ScreensGame(MainLevels());
        game.WaitForCountdown();
        game.RunOutOfTime();
        var popup = game.Ui.popupTimeUp;

        game.Tap(popup.addMoreTimeButton); // no video ready: only the message says so
        // The tap must not even ask the network to show a video, and no showed event may be
        // reported for it.
        Assert.DoesNotContain("show Rewarded", game.Network.Calls);
        Assert.True(game.Shown(popup));
        Assert.Empty(game.Events("rewarded_ad_showed"));
        Assert.True(game.Shown(Kestrix.Game.Screens.MessagesManager.Instance!.noAdsAvailable));

        game.VideoReady();
        game.Tap(popup.addMoreTimeButton);
        // The list holds exactly one entry, so the earlier tap without a video added nothing.
        Assert.Equal(new[] { "rewarded_ad_showed {placement=add_more_time:String}" }, game.Events("rewarded_ad_showed"));
        game.FinishVideo(watched: false); // closed early: the popup and its countdown go on
        Assert.True(game.Shown(popup));
        Assert.True(popup.Countdown.IsRunning);
        Assert.False(game.Creator.isAddMoreTime);

        game.VideoReady();
        game.Tap(popup.addMoreTimeButton);
        game.FinishVideo(watched: true);
        Assert.False(game.Shown(popup));
        Assert.False(popup.Countdown.IsRunning);
        Assert.True(game.Creator.isAddMoreTime);
        Assert.True(game.Creator.countTime!.IsRunning);
        // The clock is set to sixty seconds and is already running, so the range leaves up to half
        // a second for the frames since the video ended.
        Assert.InRange(game.Creator.countTime.CurrentValue, 59.5f, 60f);
        // Two videos were shown but only one was watched to its end, so only one reward is
        // reported.
        Assert.Equal(new[] { "rewarded_ad_received {placement=add_more_time:String}" }, game.Events("rewarded_ad_received"));
        Assert.Contains("ad RewardReceived RewardedVideo houseads add_more_time", game.Analytics.GameAnalytics);
    }

    [Fact]
    public void TheExtensionWinsABoardFinishedWhileThePopupWasOpen()
    {
        using var game = new ScreensGame(MainLevels());
        game.WaitForCountdown();
        game.RunOutOfTime();
        // Every shape is marked as placed and announced by OnPlaced while the popup is open. The
        // board is then complete, yet isWin must stay false until the time-up has been settled.
        foreach (var s in game.Creator.shapes) // the last drop landed as the time ran out
        {
            s.IsPlaced = true;
            s.OnPlaced();
        }
        Assert.False(game.Creator.isWin);
        game.VideoReady();
        game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
        game.FinishVideo(watched: true);
        // The extension looks at the board again and finds it complete: the run is won at once and
        // the clock doesn't go on.
        Assert.True(game.Creator.isWin);
        Assert.False(game.Creator.countTime!.IsRunning);
    }

    /// <summary>
    /// Normal and special levels share popupFailed; only a challenge has a popup of its own. Each
    /// row checks both popups, so the wrong one opening fails as well.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Normal, "popupFailed")]
    [InlineData(LevelMode.Special, "popupFailed")]
    [InlineData(LevelMode.Challenge, "popupChallengeFailed")]
    public void TheSecondTimeUpOpensTheFailurePopupOfItsMode(LevelMode mode, string popup)
    {
        using var game = new ScreensGame(MainLevels(), navigation: Navigation(mode));
        game.WaitForCountdown();
        Extend(game);
        // Halfway through the sixty bought seconds the run must still be on, which shows that the
        // extension really replaced the expired time.
        game.Seconds(30);
        Assert.False(game.Creator.isTimeUp);
        game.RunOutOfTime();
        var ui = game.Ui;
        Assert.False(game.Shown(ui.popupTimeUp));
        Assert.Equal(popup == "popupFailed", game.Shown(ui.popupFailed));
        Assert.Equal(popup == "popupChallengeFailed", game.Shown(ui.popupChallengeFailed));
        // The first time-up was bought off and reports no failure. The second reports it as the
        // popup opens, before any button is tapped.
        Assert.Single(game.Events("level_fail"));
    }

    [Fact]
    public void TryAgainOnAFailedSpecialLevelReportsTheHintUseAndPlaysItAgain()
    {
        // currentLevel 4 is the normal progress behind the special level. It shows up in
        // hint_count as level 5, while level_retry names the special level itself.
        using var game = new ScreensGame(MainLevels(), currentLevel: 4, navigation: Navigation(LevelMode.Special));
        game.WaitForCountdown();
        Extend(game);
        game.RunOutOfTime();
        int loads = SceneManager.LoadCount;
        game.Tap(game.Ui.popupFailed.buttonTryAgain);
        // The block covers the popup from the tap until the reload.
        Assert.True(game.Shown(game.Ui.popupFailed.blockAll));
        game.WaitForReload(loads);
        Assert.Equal(new[] { "hint_count {level=5:Int32,state=level_fail:String,count=0:Int32}" }, game.Events("hint_count"));
        Assert.Equal(new[] { "level_retry {level_special=special_stairs:String}" }, game.Events("level_retry"));
        Assert.Equal(LevelMode.Special, LevelManager.currentLevelMode);
    }

    /// <summary>
    /// Skipping normal level 7 stores 8, marks "pair7" and opens "pair8". Skipping a special level
    /// leaves the stored 7 alone, marks nothing and returns to normal play at "pair7", the level
    /// the player had reached.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Normal, 7, "pair8", 8, true)]
    [InlineData(LevelMode.Special, 7, "pair7", 7, false)]
    public void SkipForAVideoLandsOnTheNextNormalLevel(LevelMode mode, int currentLevel, string next, int storedAfter, bool marked)
    {
        using var game = new ScreensGame(MainLevels(), currentLevel: currentLevel, navigation: Navigation(mode));
        game.WaitForCountdown();
        string played = game.Creator.levelTemplate!.name;
        Extend(game);
        game.RunOutOfTime();
        var popup = game.Ui.popupFailed;

        // Passing false makes sure no video is on offer, so this tap tests the case without one.
        game.VideoReady(false);
        game.Tap(popup.buttonSkipLevel); // no video: nothing
        game.VideoReady();
        game.Tap(popup.buttonSkipLevel);
        game.FinishVideo(watched: false); // not watched: nothing
        Assert.True(game.Shown(popup));
        Assert.Equal(currentLevel, LevelCreator.CurrentLevel);

        int loads = SceneManager.LoadCount;
        game.VideoReady();
        game.Tap(popup.buttonSkipLevel);
        game.FinishVideo(watched: true);
        // Read before the reload, so the progress must be stored by the skip itself. The default
        // of -1 tells a missing value from a stored one.
        Assert.Equal(storedAfter, Prefs.GetInt(StoredKeys.CurrentLevelKey, -1));
        Assert.Equal(marked ? 1 : 0, Prefs.GetInt(StoredKeys.LevelUnlockedPrefix + played, 0));
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.True(LevelCreator.ForcePlay);
        // One video closed early and one watched make two showed events but a single reward; the
        // tap without a video adds none. The filter leaves out the events of the video that Extend
        // played.
        Assert.Equal(2, game.Events("rewarded_ad_showed").Count(e => e.Contains("skip_level", StringComparison.Ordinal)));
        Assert.Equal(new[] { "rewarded_ad_received {placement=skip_level:String}" }, game.Events("rewarded_ad_received").Where(e => e.Contains("skip_level", StringComparison.Ordinal)));
        game.WaitForReload(loads);
        Assert.Equal(next, game.Creator.levelTemplate!.name);
    }

    [Fact]
    public void ChallengeTryAgainStartsOverFromTheFirstChapterWithTheFullTime()
    {
        using var game = new ScreensGame(MainLevels(), navigation: Navigation(LevelMode.Challenge));
        game.WaitForCountdown();
        var challenge = LevelManager.currentChallengeData!;
        // Confirms the start at the second chapter, without which the return to chapter 0 below
        // would prove nothing.
        Assert.Same(challenge.chapters[1], game.Creator.levelTemplate);
        Extend(game);
        game.RunOutOfTime();
        var popup = game.Ui.popupChallengeFailed;
        Assert.False(game.Shown(popup.buttonLoseIt));
        int loads = SceneManager.LoadCount;
        game.Tap(popup.buttonTryAgain);
        // Chapter and time are set back at the tap, before the scene reloads. The chapter is
        // checked both on the object and in the stored preferences, where its key is the
        // challenge's name plus a suffix.
        Assert.Equal(0, challenge.CurrentChapter);
        Assert.Equal(0, Prefs.GetInt(challenge.name + StoredKeys.CurrentChapterSuffix, -1));
        Assert.Equal(challenge.time, LevelManager.challengeTime);
        Assert.Equal(LevelMode.Challenge, LevelManager.currentLevelMode);
        Assert.True(LevelCreator.ForcePlay);
        Assert.Equal(new[] { $"challenge_retry {{challenge={challenge.name}:String}}" }, game.Events("challenge_retry"));
        Assert.Equal(new[] { "rewarded_ad_received {placement=challenge_retry:String}" }, game.Events("rewarded_ad_received").Where(e => e.Contains("challenge_retry", StringComparison.Ordinal)));
        Assert.Equal(1, game.Network.Count("show Rewarded")); // the extension's; the retry itself plays none
        game.WaitForReload(loads);
        Assert.Same(challenge.chapters[0], game.Creator.levelTemplate);
        game.WaitForCountdown();
        // The full time has replaced the 50 seconds that Navigation set, so it reached the new
        // countdown and not only LevelManager.
        Assert.Equal(challenge.time, game.Creator.countTime!.StartValue);
    }

    [Fact]
    public void ChallengeGiveUpShowsAfterTwoSecondsAndGoesHome()
    {
        using var game = new ScreensGame(MainLevels(), navigation: Navigation(LevelMode.Challenge));
        game.WaitForCountdown();
        var challenge = LevelManager.currentChallengeData!;
        Extend(game);
        game.RunOutOfTime();
        var popup = game.Ui.popupChallengeFailed;
        // 1.9 and then 0.2 seconds put the checks at 1.9 and 2.1, on either side of the two-second
        // delay.
        game.Seconds(1.9f);
        Assert.False(game.Shown(popup.buttonLoseIt));
        game.Seconds(0.2f);
        Assert.True(game.Shown(popup.buttonLoseIt));
        int loads = SceneManager.LoadCount;
        game.Tap(popup.buttonLoseIt);
        game.WaitForReload(loads);
        // Giving up clears ForcePlay and sets the mode back to normal, so the reload ends on the
        // home screen without a level.
        Assert.False(LevelCreator.ForcePlay);
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.Equal(1, challenge.CurrentChapter); // the stored chapter stays
        Assert.Null(game.Creator.level);
        Assert.True(game.Shown(game.Ui.homeScreen));
        Assert.False(game.Shown(game.Ui.gameScreen));
    }
}
