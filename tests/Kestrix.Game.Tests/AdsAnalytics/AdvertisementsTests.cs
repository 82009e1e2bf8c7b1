/*
 * Exercises the ad layer from start-up through showing, closing, failing and reloading ads. Each
 * test builds an AdsWorld, marks ads as loaded through Network.Ready, asks Ads to show one, then
 * raises the network callbacks by hand in the order a real ad would send them. The results are
 * read from the recorded network calls, the log, the pause state, IsShowingAd and the interstitial
 * gate canShowInterstitial. Closing an ad starts a countdown that holds that gate shut for the
 * remote "interstitialTimer" in seconds of game time. Time, Log, Prefs and the content root are
 * static, so a test that changes the content root sets it back.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class AdvertisementsTests
{
    private const string Inter = AdsWorld.InterUnit;
    private const string Rewarded = AdsWorld.RewardedUnit;

    [Fact]
    public void StartUpCopiesUnitIdsLoadsEachFormatAndOpensTheGate()
    {
        // Started by hand so the calls made before and after the network reports ready can be told
        // apart: nothing loads and the gate stays shut until RaiseInitialized.
        using var w = new AdsWorld(start: false);
        w.Ads.Initialize();
        Assert.Equal(new[] { "key", "init" }, w.Network.Calls);
        Assert.False(w.Ads.canShowInterstitial);
        w.Network.RaiseInitialized();
        Assert.True(Log.Contains("Mediation SDK initialized"));
        Assert.Equal(new[] { "key", "init", "load Interstitial", "load Rewarded", "banner BottomCenter", "banner colour #000000" }, w.Network.Calls);
        Assert.True(w.Ads.canShowInterstitial);
        Assert.Equal(Inter, w.Ads.InterstitialAdUnitId);
        Assert.Equal("house-banner", w.Ads.BannerAdUnitId);
        // The banner is created at start-up but shown only once its own load callback arrives,
        // which makes "banner show" the last call.
        w.Network.Banner.RaiseLoaded("house-banner");
        Assert.Equal("banner show", w.Network.Calls[^1]);
    }

    /// <summary>
    /// Seconds here are real time while the countdown runs in game time, so the real wait is timer
    /// / timeScale. With a timer of 1 at scale 0.5 that is 2 seconds: shut at 1.9, open at 2.1.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, 1.9f, 2.1f)]
    [InlineData(1, 0.5f, 1.9f, 2.1f)] // game time: half speed doubles the real wait
    [InlineData(7, 1f, 6.9f, 7.1f)]
    public void PacingKeepsTheGateShutForTheRemoteTimerOfGameTime(int timer, float timeScale, float stillShut, float open)
    {
        using var w = new AdsWorld(timer);
        Time.TimeScale = timeScale;
        int successes = 0;
        w.ShowAndCloseInterstitial(() => successes++);
        Assert.Equal(1, successes);
        Assert.True(Log.Contains("interstitial timer: " + timer));
        Assert.False(w.Ads.canShowInterstitial);

        w.Seconds(stillShut);
        Assert.False(w.Ads.canShowInterstitial);
        // Steps just the remainder, 2.1 - 1.9 = 0.2 seconds in the first row, since 1.9 have
        // already run.
        w.Seconds(open - stillShut);
        Assert.True(w.Ads.canShowInterstitial);
    }

    [Fact]
    public void APauseHoldsTheCountdown()
    {
        using var w = new AdsWorld(1);
        w.ShowAndCloseInterstitial();
        // Pauses are held per owner, so the Resume below must pass the same object.
        Time.Pause(this);
        w.Seconds(5);
        Assert.False(w.Ads.canShowInterstitial);
        Time.Resume(this);
        // Five paused seconds counted for nothing: the gate was still shut, and the full 1 second
        // has to run after the resume. The extra 0.05 covers the frame on which the countdown
        // ends.
        w.Seconds(1.05f);
        Assert.True(w.Ads.canShowInterstitial);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(null)] // no remote value and no default: reads as 0
    public void ANonPositiveOrMissingTimerReopensTheGateInTheSameFrame(int? timer)
    {
        using var w = new AdsWorld(timer);
        w.ShowAndCloseInterstitial();
        // No step runs between the close and this check, so even a one-frame wait would fail it.
        Assert.True(w.Ads.canShowInterstitial);
    }

    [Fact]
    public void AnInterstitialRequestedDuringTheCountdownIsSkippedSilently()
    {
        using var w = new AdsWorld(5);
        w.ShowAndCloseInterstitial();
        // An ad is loaded, so the skip can come only from the countdown and not from a missing ad.
        // That is also why "Ad not ready" must stay out of the log.
        w.Network.Ready.Add((AdFormat.Interstitial, Inter));
        int before = w.Network.Count("show Interstitial");
        bool called = false;
        w.Ads.ShowInterstitial(() => called = true);
        Assert.Equal(before, w.Network.Count("show Interstitial"));
        Assert.False(Log.Contains("Ad not ready"));
        Assert.False(called);
        Assert.False(w.Ads.IsShowingAd);
    }

    [Fact]
    public void NoLoadedInterstitialLogsAdNotReady()
    {
        // Start-up asks for an interstitial, but nothing is put in Network.Ready, so the gate is
        // open with no ad to show.
        using var w = new AdsWorld();
        bool called = false;
        w.Ads.ShowInterstitial(() => called = true);
        Assert.True(Log.Contains("Ad not ready"));
        Assert.False(called);
        Assert.Equal(0, w.Network.Count("show Interstitial"));
    }

    [Fact]
    public void TwoAdsClosedInARowRestartTheCountdownFromTheFullValue()
    {
        using var w = new AdsWorld(2);
        w.ShowAndCloseInterstitial();
        // Leaves 0.5 seconds of the first countdown when the rewarded ad closes. If that countdown
        // survived, the gate would open inside the next 1.9 seconds; a restart from 2 keeps it
        // shut until 1.9 + 0.2 = 2.1.
        w.Seconds(1.5f);
        w.Network.Ready.Add((AdFormat.Rewarded, Rewarded));
        w.Ads.ShowRewardedAd(null);
        w.Network.Rewarded.RaiseDisplayed(Rewarded);
        w.Network.Rewarded.RaiseHidden(Rewarded);
        w.Seconds(1.9f);
        Assert.False(w.Ads.canShowInterstitial);
        w.Seconds(0.2f);
        Assert.True(w.Ads.canShowInterstitial);
    }

    [Fact]
    public void InterstitialDisplayFailureDropsTheCallbackAndReleasesEverything()
    {
        using var w = new AdsWorld(5);
        w.Network.Ready.Add((AdFormat.Interstitial, Inter));
        bool called = false;
        w.Ads.ShowInterstitial(() => called = true);
        Assert.True(w.Ads.IsShowingAd);
        // Counted after the show and before the failure, so the one extra load below is the reload
        // caused by the failure.
        int loads = w.Network.Count("load Interstitial");
        w.Network.Interstitial.RaiseDisplayFailed(Inter, AdErrorCode.DisplayFailed);
        Assert.True(Log.Contains("Interstitial failed to display with error code: DisplayFailed"));
        Assert.False(w.Ads.IsShowingAd);
        // The timer is 5, yet the gate is open without a step: an ad that never appeared starts no
        // countdown.
        Assert.True(w.Ads.canShowInterstitial);
        Assert.Equal(loads + 1, w.Network.Count("load Interstitial"));
        // A late close must find no stored callback, or the caller would be told of an ad the
        // player never saw.
        w.Network.Interstitial.RaiseHidden(Inter);
        Assert.False(called);
    }

    /// <summary>
    /// The order in which the network reports the reward and the close; only a reward that comes
    /// first counts.
    /// </summary>
    public enum RewardedScript { RewardThenClose, CloseOnly, CloseThenReward }

    [Theory]
    [InlineData(RewardedScript.RewardThenClose, true)]
    [InlineData(RewardedScript.CloseOnly, false)]
    [InlineData(RewardedScript.CloseThenReward, false)]
    public void RewardedCallbackGetsWhetherTheRewardCameBeforeTheClose(RewardedScript script, bool expected)
    {
        using var w = new AdsWorld(0);
        w.Network.Ready.Add((AdFormat.Rewarded, Rewarded));
        // Collects every call, so comparing with a one-item list proves both the value and that
        // the callback ran exactly once, even when the reward arrives after the close.
        var results = new List<bool>();
        w.Ads.ShowRewardedAd(results.Add);
        Assert.True(w.Ads.IsShowingAd);
        w.Network.Rewarded.RaiseDisplayed(Rewarded);
        // The ad layer itself holds the pause from display to close, and the gate is shut for the
        // same span.
        Assert.True(Time.IsPausedBy(w.Ads));
        Assert.False(w.Ads.canShowInterstitial);
        if (script == RewardedScript.RewardThenClose) w.Network.Rewarded.RaiseRewardReceived(Rewarded);
        w.Network.Rewarded.RaiseHidden(Rewarded);
        if (script == RewardedScript.CloseThenReward) w.Network.Rewarded.RaiseRewardReceived(Rewarded);

        Assert.Equal(new[] { expected }, results);
        Assert.False(Time.IsPaused);
        Assert.False(w.Ads.IsShowingAd);
        Assert.True(w.Ads.canShowInterstitial);
        // One load at start-up and one after the close.
        Assert.Equal(2, w.Network.Count("load Rewarded"));
    }

    [Fact]
    public void RewardedDisplayFailureCallsNothingAndLeavesTheGameRunning()
    {
        using var w = new AdsWorld(0);
        w.Network.Ready.Add((AdFormat.Rewarded, Rewarded));
        var results = new List<bool>();
        w.Ads.ShowRewardedAd(results.Add);
        // Fails without a display event first, so the callback is dropped, nothing stays paused
        // and a replacement is loaded.
        w.Network.Rewarded.RaiseDisplayFailed(Rewarded, AdErrorCode.DisplayFailed);
        Assert.Empty(results);
        Assert.False(Time.IsPaused);
        Assert.False(w.Ads.IsShowingAd);
        Assert.True(Log.Contains("Rewarded ad failed to display with error code: DisplayFailed"));
        Assert.Equal(2, w.Network.Count("load Rewarded"));
    }

    [Fact]
    public void NoRewardedAdLogsAdNotReadyAndCallsNothing()
    {
        using var w = new AdsWorld();
        var results = new List<bool>();
        w.Ads.ShowRewardedAd(results.Add);
        Assert.True(Log.Contains("Ad not ready"));
        Assert.Empty(results);
        Assert.False(w.Ads.IsShowingAd);
    }

    /// <summary>
    /// A null line means the log is not checked for that format. The start-up load is the first;
    /// the retry must bring the count to 2 between 9.9 and 10.1 seconds after the failure.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial failed to load with error code: NoFill")]
    [InlineData(AdFormat.Rewarded, null)]
    public void ALoadFailureRetriesTenSecondsLater(AdFormat format, string? line)
    {
        using var w = new AdsWorld();
        var callbacks = format == AdFormat.Interstitial ? w.Network.Interstitial : w.Network.Rewarded;
        string unit = format == AdFormat.Interstitial ? Inter : Rewarded;
        string load = "load " + format;
        callbacks.RaiseLoadFailed(unit, AdErrorCode.NoFill);
        if (line != null) Assert.True(Log.Contains(line));
        w.Seconds(9.9f);
        Assert.Equal(1, w.Network.Count(load));
        w.Seconds(0.2f);
        Assert.Equal(2, w.Network.Count(load));
    }

    [Fact]
    public void MissingSettingsLeaveEveryFormatOffAndASecondStartDoesNothing()
    {
        string content = Path.Combine(Path.GetTempPath(), "kestrix-empty-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            using var w = new AdsWorld(start: false);
            w.Host.ExpectError("missing asset \"settings/AdSettingsData\"");
            w.Host.ExpectError("Not properly configured");
            Resources.SetContentRoot(content);
            // The network claims a loaded ad, so the "not ready" answers below come from the
            // missing settings and not from an empty network.
            w.Network.Ready.Add((AdFormat.Rewarded, Rewarded));
            w.Ads.Initialize();
            Assert.True(Log.Contains("Not properly configured"));
            Assert.Empty(w.Network.Calls);
            Assert.False(w.Ads.IsRewardedVideoReady());
            Assert.False(w.Ads.IsInterstitialReady());
            w.Ads.ShowRewardedAd(_ => { });
            Assert.True(Log.Contains("Ad not ready"));
            Assert.Equal(0, w.AppOpen.Loads);

            // With the real settings back, a second Initialize could succeed; the empty call list
            // shows that it is ignored. Restoring the root also stops later tests from reading the
            // folder deleted below.
            Resources.SetContentRoot(RepoPaths.Content);
            w.Ads.Initialize();
            Assert.Empty(w.Network.Calls);
        }
        finally { Directory.Delete(content, true); }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void ACallerCallbackThatThrowsStillReleasesTheAdLayer(AdFormat format)
    {
        // A timer of 0 lets the gate reopen at the close itself, so the checks at the end need no
        // step.
        using var w = new AdsWorld(0);
        w.Network.Ready.Add((format, format == AdFormat.Rewarded ? Rewarded : Inter));
        int loads = w.Network.Count($"load {format}");
        if (format == AdFormat.Rewarded)
        {
            w.Ads.ShowRewardedAd(_ => throw new InvalidOperationException("caller failed"));
            w.Network.Rewarded.RaiseDisplayed(Rewarded);
            // The exception travels out through the network's close event, so the ad layer has to
            // tidy up even though the callback never returns normally.
            Assert.Throws<InvalidOperationException>(() => w.Network.Rewarded.RaiseHidden(Rewarded));
        }
        else
        {
            w.Ads.ShowInterstitial(() => throw new InvalidOperationException("caller failed"));
            w.Network.Interstitial.RaiseDisplayed(Inter);
            Assert.Throws<InvalidOperationException>(() => w.Network.Interstitial.RaiseHidden(Inter));
        }

        // The caller's fault is its own: time runs, the flag is down, the gate reopens and the next ad loads.
        Assert.False(Time.IsPaused);
        Assert.False(w.Ads.IsShowingAd);
        Assert.True(w.Ads.canShowInterstitial);
        Assert.Equal(loads + 1, w.Network.Count($"load {format}"));
    }

    [Fact]
    public void UserConsentIsStored()
    {
        using var w = new AdsWorld();
        w.Ads.SetUserConsent(true);
        // Consent is stored as 1 when given and 2 when refused, so code reading this key must not
        // treat any non-zero value as consent.
        Assert.Equal(1, Prefs.GetInt("UserConsent"));
        w.Ads.SetUserConsent(false);
        Assert.Equal(2, Prefs.GetInt("UserConsent"));
    }
}
