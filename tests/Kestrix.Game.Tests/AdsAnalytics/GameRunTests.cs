/*
 * Runs the booted game frame by frame and judges ads, remote settings, launch screens and pausing
 * by the log, the ad overlay and the files in the data folder. Most tests build a GameHarness,
 * wait with StepUntilReal for work that needs wall time, start an ad through Advertisements and
 * then tap or press keys on AdOverlay.Current. Stored values that the game must find at launch are
 * written through beforeBoot. WithNetwork boots by hand instead, because its altered ad network
 * has to be in place first. Log, Prefs, Time and the singletons are static, so tests must not run
 * side by side.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

/// <summary>The real game, headless, with the desktop stand-ins: what a player of the desktop build sees.</summary>
[Collection(GameCollection.Name)]
public sealed class GameRunTests
{
    /// <summary>
    /// Takes the game through one whole interstitial, so that a caller can then look for the timer
    /// line written at its close. It also proves that an early tap is ignored and that the close
    /// callback runs exactly once.
    /// </summary>
    private static void ShowAndCloseTheFirstInterstitial(GameHarness game)
    {
        var ads = Advertisements.Instance;
        Assert.True(game.Host.StepUntilReal(ads.IsInterstitialReady), "no interstitial loaded");
        int closes = 0;
        ads.ShowInterstitial(() => closes++);
        game.Host.Step(2);
        // Current can be null while no overlay exists, so it is read only after the show and two
        // frames.
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsFullScreenOpen);
        Assert.True(ads.IsShowingAd);
        // The timer line must still be missing here, otherwise finding it later would not tie it
        // to the close.
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("interstitial timer: ", StringComparison.Ordinal));

        // The close button works once the house ad's countdown has run out.
        game.Host.Tap(overlay.CloseButton.RectTransform!);
        Assert.True(overlay.IsFullScreenOpen);
        // The same tap that did nothing a moment ago works now, since 3.1 s outlast the countdown.
        game.Host.StepSeconds(3.1f);
        game.Host.Tap(overlay.CloseButton.RectTransform!);
        game.Host.Step(2);
        Assert.False(overlay.IsFullScreenOpen);
        Assert.Equal(1, closes);
        Assert.False(ads.IsShowingAd);
    }

    [Fact]
    public void TheRemoteTimerFromTheServerIsLoggedAtTheFirstAdClose()
    {
        // The 7 differs from the asset's default of 30, so a logged 7 can only have come from the
        // server.
        using var server = new LoopbackServer { Body = "{\"interstitialTimer\": 7}" };
        using var game = new GameHarness(new GameOptions { RemoteConfigUrl = server.Url });
        // The fetch must be through before the ad is shown, or the close could log the default
        // instead. Only the start of the line is compared because the rest holds the fetch time.
        Assert.True(game.Host.StepUntilReal(() => Log.Recent.Any(l => l.StartsWith("Remote data loaded and ready", StringComparison.Ordinal))),
            string.Join(" | ", Log.Recent));
        ShowAndCloseTheFirstInterstitial(game);
        Assert.True(Log.Contains("interstitial timer: 7"));
    }

    [Fact]
    public void WithoutAServerTheAssetDefaultIsUsed()
    {
        using var game = new GameHarness(new GameOptions());
        // With no address given the fetch ends in failure, and waiting for that line makes sure
        // the 30 below is what remains afterwards, not a value read too early.
        Assert.True(game.Host.StepUntilReal(() => Log.Contains("Fetch failed for unknown reason")));
        ShowAndCloseTheFirstInterstitial(game);
        Assert.True(Log.Contains("interstitial timer: 30"));
    }

    [Fact]
    public void TheFirstInterstitialOfAnAutoplayedRunCarriesTheServerTimer()
    {
        using var server = new LoopbackServer { Body = "{\"interstitialTimer\": 7}" };
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 2, RemoteConfigUrl = server.Url });
        // The autoplayed run ends by asking to quit. It gets 60 s of wall time instead of the
        // usual ten, and the log is the failure message if it never gets there.
        Assert.True(game.Host.StepUntilReal(() => Kestrix.Engine.Application.QuitRequested, 60), string.Join(" | ", Log.Recent));

        var lines = Log.Recent.ToList();
        // IndexOf finds the first dismissal, so the check is about the first ad of the run, and
        // the timer line has to be the very next one.
        int dismissed = lines.IndexOf("Interstitial dismissed");
        Assert.True(dismissed >= 0, "no interstitial was shown and closed");
        Assert.Equal("interstitial timer: 7", lines[dismissed + 1]);
        // The first one covers the reload of the win screen's Next level; the timer then keeps the middle of level 2 free.
        string metrics = File.ReadAllText(Path.Combine(game.DataDir, DesktopAppMetrics.FileName));
        // The metrics are searched as raw text, so this also depends on the order of the
        // properties and on there being no spaces between them.
        Assert.Contains("\"event\":\"interstitial_ad_showed\",\"params\":{\"placement\":\"level_complete\"}", metrics, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLevelCountdownStandsStillWhileAHouseInterstitialIsOpen()
    {
        using var game = new GameHarness(new GameOptions(), beforeBoot: () => Prefs.SetInt("IsTutPlaceDone", 1));
        var ads = Advertisements.Instance;
        // The countdown has to be running before the ad opens, otherwise an unchanged value would
        // prove nothing.
        Assert.True(game.Host.RunUntil(() => LevelCreator.Instance?.countTime?.IsRunning == true), "the first level never started its countdown");
        var countdown = LevelCreator.Instance!.countTime!;
        Assert.True(game.Host.StepUntilReal(ads.IsInterstitialReady), "no interstitial loaded");
        ads.ShowInterstitial(() => { });
        game.Host.Step(2);
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsFullScreenOpen);
        float left = countdown.CurrentValue;

        // These 3.5 s outlast the ad's own countdown, so the overlay keeps counting while the
        // level does not. The values are compared exactly: not even one frame may be taken off.
        game.Host.StepSeconds(3.5f);
        Assert.Equal(left, countdown.CurrentValue);
        game.Host.Tap(overlay.CloseButton.RectTransform!);
        game.Host.Step(2);
        Assert.False(overlay.IsFullScreenOpen);
        Assert.False(Kestrix.Engine.Timing.Time.IsPaused);

        game.Host.StepSeconds(1f);
        // One second has passed but only half a second is demanded, which leaves room for the
        // frames around the resume.
        Assert.True(countdown.CurrentValue < left - 0.5f, $"the countdown did not go on after the close: {countdown.CurrentValue} of {left}");
    }

    /// <summary>
    /// The ad and the social layer each stop game time, and it may go on only when both have let
    /// go. With true the ad closes, 2 s pass without a change, and the social layer's return starts
    /// the countdown again; with false the two swap places.
    /// </summary>
    [Theory]
    [InlineData(true)]   // the ad closes first
    [InlineData(false)]  // the social screen goes first
    public void TheCountdownWaitsForEveryoneWhoStoppedIt(bool adClosesFirst)
    {
        using var game = new GameHarness(new GameOptions(), beforeBoot: () => Prefs.SetInt("IsTutPlaceDone", 1));
        var ads = Advertisements.Instance;
        Assert.True(game.Host.RunUntil(() => LevelCreator.Instance?.countTime?.IsRunning == true), "the first level never started its countdown");
        var countdown = LevelCreator.Instance!.countTime!;
        var social = (DesktopSocial)PlatformServices.Social;
        Assert.True(game.Host.StepUntilReal(() => social.IsInitialized && ads.IsInterstitialReady()), "no interstitial loaded");
        ads.ShowInterstitial(() => { });
        game.Host.Step(2);
        var overlay = AdOverlay.Current!;
        social.SimulateVisibility(false); // the social layer covers the game while the ad is up
        float left = countdown.CurrentValue;

        // Runs once in each case, as the first release or as the second. Its own 3.5 s pass while
        // the ad still holds the countdown.
        void CloseAd()
        {
            game.Host.StepSeconds(3.5f); // the close button waits for the ad's countdown
            game.Host.Tap(overlay.CloseButton.RectTransform!);
            game.Host.Step(2);
            Assert.False(overlay.IsFullScreenOpen);
        }
        if (adClosesFirst) CloseAd(); else social.SimulateVisibility(true);
        game.Host.StepSeconds(2f);
        // One holder is left, so two seconds of frames must change neither the value nor the
        // pause.
        Assert.Equal(left, countdown.CurrentValue);
        Assert.True(Kestrix.Engine.Timing.Time.IsPaused);

        if (adClosesFirst) social.SimulateVisibility(true); else CloseAd();
        game.Host.StepSeconds(1f);
        Assert.False(Kestrix.Engine.Timing.Time.IsPaused);
        Assert.True(countdown.CurrentValue < left - 0.5f, $"the countdown did not go on once both let go: {countdown.CurrentValue} of {left}");
    }

    /// <summary>
    /// With neither flag set the home screen opens, and each flag leads to its own list.
    /// </summary>
    [Theory]
    [InlineData(false, false, "homeScreen")]
    [InlineData(true, false, "collectionScreen")]
    [InlineData(false, true, "challenges")]
    public void ALaterLaunchOpensTheHomeScreenOrTheListItWasAskedFor(bool goCollection, bool goChallenges, string shown)
    {
        using var game = new GameHarness(new GameOptions(), beforeBoot: () => Prefs.SetInt("game_first_open", 0));
        // What the last run left for this one, as a reload would.
        Kestrix.Game.Data.LevelManager.goCollection = goCollection;
        // Both flags are set after the boot but before any frame is run here, so the screen must
        // be chosen within the frames that follow.
        Kestrix.Game.Data.LevelManager.goChallenges = goChallenges;
        game.Host.StepSeconds(2.5f);
        Assert.Null(LevelCreator.Instance!.level);
        var ui = Kestrix.Game.Screens.UIManager.Instance!;
        var screens = new Kestrix.Engine.Component[] { ui.homeScreen, ui.collectionScreen, ui.challenges, ui.gameScreen };
        // The names of all active screens are compared as one list, so a second screen left open
        // behind the right one fails too.
        Assert.Equal(new[] { shown }, screens.Where(s => s.GameObject.ActiveSelf).Select(s => s.GameObject.Name));
        // The request is used up once it has been followed; a flag left set would send the next
        // load to the same list again.
        Assert.False(Kestrix.Game.Data.LevelManager.goCollection || Kestrix.Game.Data.LevelManager.goChallenges);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("would open", StringComparison.Ordinal));
        // Nothing presses Play for the player any more.
        game.Host.StepSeconds(5f);
        Assert.Null(LevelCreator.Instance!.level);
    }

    [Fact]
    public void TheLogCarriesNoKeyOrToken()
    {
        string log;
        string? registrationToken = null;
        var written = new List<string>();
        using (var game = new GameHarness(new GameOptions()))
        {
            // The handler is added before any frames are run here, and the wait below lasts until
            // the token's arrival has been logged, so the test knows the value to search for.
            PlatformServices.RemoteConfig.TokenReceived += t => registrationToken = t;
            Assert.True(game.Host.StepUntilReal(() => Log.Contains("Banner ad loaded") && Log.Contains("Received Registration Token")));
            Assert.Contains(Log.Recent, l => l.StartsWith("attribution: started (", StringComparison.Ordinal));
            game.Host.StepSeconds(2f); // the analytics batches reach their files
            // The files are read inside the using block, so the checks do not depend on what
            // disposal leaves in the data folder.
            log = File.ReadAllText(Path.Combine(game.DataDir, "kestrix.log"));
            foreach (var file in Directory.EnumerateFiles(game.DataDir, "*", SearchOption.AllDirectories))
                written.Add(File.ReadAllText(file));
        }
        var ads = Resources.Load<AdSettings>(Advertisements.SettingsPath);
        var analytics = Resources.Load<Kestrix.Game.Analytics.AnalyticSettings>(Kestrix.Game.Analytics.AnalyticsManager.SettingsPath);
        // A token must really have arrived, or searching the files for it would prove nothing.
        Assert.False(string.IsNullOrEmpty(registrationToken));
        Assert.DoesNotContain(ads.mediationSdkKeyAndroid, log, StringComparison.Ordinal);
        Assert.DoesNotContain(analytics.attributionAppTokenAndroid, log, StringComparison.Ordinal);
        // Nothing the game writes (log, stored keys, analytics files) holds a key or a token.
        Assert.True(written.Count >= 2);
        // Every file is searched for all three values, so a key that leaks into stored settings or
        // metrics is caught as well as one in the log.
        foreach (var text in written)
            foreach (var secret in new[] { ads.mediationSdkKeyAndroid, analytics.attributionAppTokenAndroid, registrationToken! })
                Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The close button works at any time on this ad, so closing after 2 s is allowed but reports
    /// false. After 5.1 s the countdown has run out and the same tap reports true.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARewardedHouseAdPaysOnlyWhenItsCountdownRanOutBeforeTheClose(bool waitForCountdown)
    {
        using var game = new GameHarness(new GameOptions());
        var ads = Advertisements.Instance;
        Assert.True(game.Host.StepUntilReal(ads.IsRewardedVideoReady));
        var results = new List<bool>();
        ads.ShowRewardedAd(results.Add);
        game.Host.Step(2);
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsFullScreenOpen);
        // The ad layer and the overlay each hold game time for themselves.
        Assert.Equal(new object[] { overlay, ads }, Kestrix.Engine.Timing.Time.PauseOwners);
        Assert.StartsWith("Reward in ", overlay.CountdownText, StringComparison.Ordinal);

        game.Host.StepSeconds(waitForCountdown ? 5.1f : 2f);
        game.Host.Tap(overlay.CloseButton.RectTransform!);
        game.Host.Step(2);

        // Comparing the whole list also proves that the callback ran once, on the early close too.
        Assert.Equal(new[] { waitForCountdown }, results);
        Assert.Equal(waitForCountdown, Log.Contains("Rewarded ad received reward"));
        Assert.False(Kestrix.Engine.Timing.Time.IsPaused);
        Assert.False(overlay.IsFullScreenOpen);
        Assert.True(Log.Contains("Rewarded ad dismissed"));
    }

    // Each ad counts down in its own words, whatever the ad before it said.
    [Fact]
    public void TheOverlayCountsDownWholeSecondsInTheTextOfEachAdItShows()
    {
        // Nothing is booted, so no ad of the game's own can use the overlay while its texts are
        // collected.
        using var game = new GameHarness(boot: false);
        var overlay = AdOverlay.Ensure();
        var shown = new List<string>();
        // Seconds are rounded up: 1.5 s starts as "Close in 2 s" and 0.9 s as "Reward in 1 s". The
        // formats alternate, so a text kept from the ad before would show up as a wrong or extra
        // entry.
        foreach (var (format, seconds) in new[] { ("Reward in {0} s", 3f), ("Close in {0} s", 1.5f), ("Reward in {0} s", 0.9f) })
        {
            overlay.ShowFullScreen("ad", seconds, closeWaitsForCountdown: false, format, "over", null, () => { }, null);
            // 240 frames outlast even the 3 s countdown, so each ad gets as far as its "over" text
            // before it is closed.
            for (int i = 0; i < 240; i++)
            {
                // A text is added only when it differs from the last one, which turns hundreds of
                // frames into the short list compared below.
                if (shown.Count == 0 || shown[^1] != overlay.CountdownText) shown.Add(overlay.CountdownText);
                game.Host.Step();
            }
            overlay.Close();
        }
        Assert.Equal(new[] { "Reward in 3 s", "Reward in 2 s", "Reward in 1 s", "over", "Close in 2 s", "Close in 1 s", "over", "Reward in 1 s", "over" }, shown);
    }

    [Fact]
    public void TheBannerIsABlackBarAtTheBottomThatTakesClicks()
    {
        using var game = new GameHarness(new GameOptions());
        Assert.True(game.Host.StepUntilReal(() => Log.Contains("Banner ad loaded")));
        game.Host.Step();
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsBannerShown);
        Assert.Equal(new Kestrix.Engine.Color(0, 0, 0, 1), overlay.BannerColor);
        // The tap goes through the banner's own rectangle, so the click line proves that the bar
        // receives input and is not just drawn.
        game.Host.Tap(overlay.BannerButton.RectTransform!);
        game.Host.Step();
        Assert.True(Log.Contains("Banner ad clicked"));
        Assert.True(Log.Contains("Banner ad revenue paid"));
    }

    /// <summary>Boots the game with a house-ad network of these settings in both ad roles.</summary>
    /// <summary>The game on the shipped ad settings changed by <paramref name="change"/>.</summary>
    private static GameHarness WithNetwork(Action<AdSettings> change)
    {
        // The harness is built without booting because the network has to be swapped first;
        // booting here would start the ads on the normal one.
        var game = new GameHarness(new GameOptions(), boot: false);
        var shipped = Resources.Load<AdSettings>(Advertisements.SettingsPath);
        // Writing the settings to JSON and reading them back gives a separate copy, so change
        // never alters the loaded object and other readers of it keep the shipped values.
        var settings = System.Text.Json.JsonSerializer.Deserialize<AdSettings>(System.Text.Json.JsonSerializer.Serialize(shipped, Resources.JsonOptions), Resources.JsonOptions)!;
        change(settings);
        var network = new DesktopAdNetwork(settings);
        // Both roles get the same network, so one changed rate affects the app open ad as well as
        // the mediated formats. This must come before GameBoot.Start, which starts the ads.
        PlatformServices.Mediation = network;
        PlatformServices.AppOpen = network;
        GameBoot.Start(new GameOptions());
        return game;
    }

    [Fact]
    public void WithNoFillEveryFormatFailsToLoadAndTheFullScreenOnesRetry()
    {
        using var game = WithNetwork(s => s.fillRate = 0);
        // Long enough for every format's first load to come back empty.
        game.Host.StepSeconds(1.5f);
        Assert.True(Log.Contains("Interstitial failed to load with error code: NoFill"));
        Assert.True(Log.Contains("Banner ad failed to load with error code: NoFill"));
        Assert.True(Log.Contains("Failed to load the ad. (reason: No fill.)"));
        Assert.False(Advertisements.Instance.IsRewardedVideoReady());
        // The count is taken before the wait, so the retry shows as exactly one more line.
        int failures = Log.Recent.Count(l => l == "Interstitial failed to load with error code: NoFill");
        game.Host.StepSeconds(11.5f); // 10 s to the retry, then the load delay
        Assert.Equal(failures + 1, Log.Recent.Count(l => l == "Interstitial failed to load with error code: NoFill"));
        // The banner line still stands alone after 13 s, so unlike the interstitial a failed
        // banner is not requested again in that time.
        Assert.Equal(1, Log.Recent.Count(l => l == "Banner ad failed to load with error code: NoFill"));
    }

    [Fact]
    public void ADisplayFailureOpensNoOverlay()
    {
        // Loading still works at this rate; only the step from a ready ad to the screen fails.
        using var game = WithNetwork(s => s.displayFailureRate = 1);
        var ads = Advertisements.Instance;
        Assert.True(game.Host.StepUntilReal(ads.IsInterstitialReady));
        bool called = false;
        ads.ShowInterstitial(() => called = true);
        game.Host.Step(2);
        Assert.True(Log.Contains("Interstitial failed to display with error code: DisplayFailed"));
        // The overlay may never have been created here, and a null counts as not open.
        Assert.False(AdOverlay.Current?.IsFullScreenOpen ?? false);
        // A failed display does not run the close callback, so a caller that goes on only from
        // that callback is not resumed here. IsShowingAd is false again all the same.
        Assert.False(called);
        Assert.False(ads.IsShowingAd);
    }

    [Fact]
    public void ALaterLaunchShowsTheAppOpenHouseAd()
    {
        // The stored 0 makes this a later launch, so the ad appears by itself without a pause and
        // a return.
        using var game = new GameHarness(new GameOptions(), beforeBoot: () => Prefs.SetInt("_is_first_open", 0));
        Assert.True(game.Host.StepUntilReal(() => Log.Contains("Displayed app open ad")));
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsFullScreenOpen);
        Assert.Contains("welcome back", overlay.Title, StringComparison.Ordinal);
        // Tapped as soon as the ad is displayed, without waiting out any seconds as the
        // interstitial demands.
        game.Host.Tap(overlay.CloseButton.RectTransform!);
        game.Host.Step(2);
        Assert.True(Log.Contains("Closed app open ad"));
        Assert.False(overlay.IsFullScreenOpen);
    }

    [Theory]
    [InlineData(Kestrix.Engine.Input.Key.Escape)]
    [InlineData(Kestrix.Engine.Input.Key.Enter)]
    public void AKeyClosesTheAppOpenAdOnceItMayCloseAndReachesNothingBeneath(Kestrix.Engine.Input.Key key)
    {
        using var game = new GameHarness(new GameOptions(), beforeBoot: () => Prefs.SetInt("_is_first_open", 0));
        Assert.True(game.Host.StepUntilReal(() => Log.Contains("Displayed app open ad")));
        var overlay = AdOverlay.Current!;
        // The ad must still be open after three seconds: it does not go away by itself, so the
        // close below is the key's doing.
        game.Host.StepSeconds(3f);
        Assert.True(overlay.IsFullScreenOpen);
        game.Host.PressKey(key);
        game.Host.Step(2);
        Assert.False(overlay.IsFullScreenOpen);
        Assert.True(Log.Contains("Closed app open ad"));
        Assert.False(Kestrix.Engine.Input.Keyboard.IsHeld);
    }

    [Fact]
    public void KeysUnderARewardedVideoNeitherReachTheGameNorThrowTheRewardAway()
    {
        using var game = new GameHarness(new GameOptions());
        var ads = Advertisements.Instance;
        Assert.True(game.Host.StepUntilReal(ads.IsRewardedVideoReady), "no rewarded video loaded");
        // Null means that the callback has not run, which a plain bool could not tell from a
        // refused reward.
        bool? rewarded = null;
        ads.ShowRewardedAd(null, ok => rewarded = ok);
        game.Host.Step(2);
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.IsFullScreenOpen);
        foreach (var key in new[] { Kestrix.Engine.Input.Key.Escape, Kestrix.Engine.Input.Key.Enter, Kestrix.Engine.Input.Key.H })
        {
            Kestrix.Engine.Input.Keyboard.Press(key);
            // Two frames follow each press, so a key that did close the ad would have done it
            // before the next one is tried.
            game.Host.Step(2);
        }
        Assert.True(overlay.IsFullScreenOpen); // still counting: a hasty key closes nothing
        Assert.Null(rewarded);
        // By now the reward countdown has run out, so the same Escape that was ignored above
        // closes the ad and the callback reports true.
        game.Host.StepSeconds(6f);
        game.Host.PressKey(Kestrix.Engine.Input.Key.Escape);
        game.Host.Step(2);
        Assert.False(overlay.IsFullScreenOpen);
        Assert.True(rewarded);
    }

    /// <summary>
    /// Nobody taps or presses a key here: the ad is still open at 2.5 s and has closed by 3.5 s, so
    /// the autoplayer waits out the 3 s countdown and closes it once.
    /// </summary>
    [Fact]
    public void TheBuiltInPlayerClosesAdsWhenTheirCountdownHasRunOut()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true });
        var ads = Advertisements.Instance;
        Assert.True(game.Host.StepUntilReal(ads.IsInterstitialReady));
        int closes = 0;
        ads.ShowInterstitial(() => closes++);
        game.Host.StepSeconds(2.5f);
        Assert.Equal(0, closes);
        game.Host.StepSeconds(1f);
        Assert.Equal(1, closes);
    }
}
