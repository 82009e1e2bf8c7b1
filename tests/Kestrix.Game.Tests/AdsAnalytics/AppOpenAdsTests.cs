/*
 * Plays the AppOpenAds singleton against an AdsWorld whose ads load, appear, close or fail only
 * when a test says so. Start sets the stored first-open flag and initializes, the test answers the
 * pending load through w.AppOpen, and BackgroundAndBack supplies the pause and resume on which a
 * loaded ad may show. Showing at launch and showing on a return are checked as separate paths. The
 * last test runs the whole game in a GameHost instead, to tie those returns to a real change of
 * window state. Prefs, Log and the singleton are static, so the class joins the shared collection
 * and never runs beside its other tests.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class AppOpenAdsTests
{
    private static AppOpenAds Start(AdsWorld w, bool firstOpen)
    {
        // Only a later launch writes the flag, and it must do so before Initialize. On a first
        // launch the key is left alone, and Initialize itself stores the 0.
        if (!firstOpen) Prefs.SetInt("_is_first_open", 0);
        var appOpen = AppOpenAds.Instance;
        appOpen.Initialize();
        return appOpen;
    }

    private static void BackgroundAndBack(AdsWorld w)
    {
        // A frame runs in each state, so anything that waits for the next frame has happened
        // before the caller asserts.
        EngineLoop.SetPaused(true);
        w.Step();
        EngineLoop.SetPaused(false);
        w.Step();
    }

    [Fact]
    public void FirstLaunchStoresTheFlagLoadsAndShowsOnlyOnTheNextReturn()
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        // The fallback 1 differs from the expected 0, so a key that was never written fails here.
        Assert.Equal(0, Prefs.GetInt("_is_first_open", 1));
        Assert.Equal("house-app-open", appOpen.AD_UNIT_ID);
        Assert.Equal(1, w.AppOpen.Loads);
        var ad = w.AppOpen.CompleteLoad();
        w.Seconds(5);
        Assert.Equal(0, ad.Shows);

        BackgroundAndBack(w);
        Assert.Equal(1, ad.Shows);
    }

    /// <summary>
    /// The launch window is three seconds from Initialize: 2.9 s is inside, 3.1 s outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void ALaterLaunchShowsTheAdOnlyIfItLoadsWithinThreeSeconds(float loadAfter, bool shownAtLaunch)
    {
        using var w = new AdsWorld(start: false);
        Start(w, firstOpen: false);
        w.Seconds(loadAfter);
        var ad = w.AppOpen.CompleteLoad();
        w.Step(2);
        Assert.Equal(shownAtLaunch ? 1 : 0, ad.Shows);
        if (shownAtLaunch) return;
        // A late ad is kept rather than dropped, so the next return shows it.
        BackgroundAndBack(w);
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void TheLaunchWindowIsRealTime()
    {
        using var w = new AdsWorld(start: false);
        // With game time frozen, a window counted in scaled time would never run out and the ad
        // would still show after 3.1 s.
        Kestrix.Engine.Timing.Time.TimeScale = 0;
        Start(w, firstOpen: false);
        w.Seconds(3.1f);
        var ad = w.AppOpen.CompleteLoad();
        w.Step(2);
        Assert.Equal(0, ad.Shows);
    }

    /// <summary>
    /// The age limit excludes its end: 3.99 hours still shows, exactly 4.0 does not. Loads staying
    /// at 1 proves that a return with an expired ad requests no new one.
    /// </summary>
    [Theory]
    [InlineData(3.99, 1)]
    [InlineData(4.0, 0)]
    [InlineData(30.0, 0)]
    public void AnAdOlderThanFourHoursIsNotShownAndNotReplaced(double hours, int shows)
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        var ad = w.AppOpen.CompleteLoad();
        w.Clock.Advance(TimeSpan.FromHours(hours));
        Assert.Equal(shows == 1, appOpen.IsAdAvailable);
        BackgroundAndBack(w);
        Assert.Equal(shows, ad.Shows);
        Assert.Equal(1, w.AppOpen.Loads);
    }

    [Fact]
    public void AReturnWithNoAdLoadedShowsNothingAndStartsNoLoad()
    {
        using var w = new AdsWorld(start: false);
        Start(w, firstOpen: true);
        BackgroundAndBack(w);
        Assert.Equal(1, w.AppOpen.Loads);
        // The one load is the request made by Initialize, still waiting for its answer.
        Assert.Single(w.AppOpen.PendingLoads);
    }

    [Fact]
    public void LeavingDuringAnotherFullScreenAdShowsNoAppOpenAdOnReturn()
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        var ad = w.AppOpen.CompleteLoad();

        w.Ads.IsShowingAd = true; // an interstitial, a rewarded ad or the review dialog
        EngineLoop.SetPaused(true);
        // The flag is cleared before the resume, so the reason for leaving must be caught at the
        // moment of the pause. isPauseByAds carries it over to the resume, which uses it up; the
        // ad stays loaded for the next ordinary return.
        w.Ads.IsShowingAd = false;
        Assert.True(appOpen.isPauseByAds);
        EngineLoop.SetPaused(false);
        Assert.Equal(0, ad.Shows);
        Assert.False(appOpen.isPauseByAds);

        BackgroundAndBack(w);
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void ComingBackWhileTheAppOpenAdIsOnScreenShowsNoSecond()
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        var ad = w.AppOpen.CompleteLoad();
        BackgroundAndBack(w);
        // Shows counts the requests to show, while Present plays the ad reaching the screen. Only
        // then is isAd set, which makes the next return show nothing.
        ad.Present();
        Assert.True(appOpen.isAd);
        Assert.True(Log.Contains("Displayed app open ad"));
        Assert.True(Log.Contains("Received paid event. (currency: USD, value: 1234"));

        BackgroundAndBack(w);
        Assert.Equal(1, ad.Shows);
    }

    [Fact]
    public void CloseAndPresentFailureDropTheAdAndLoadTheNext()
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        var ad = w.AppOpen.CompleteLoad();
        BackgroundAndBack(w);
        ad.Present();
        // A close clears both ad and isAd and starts the next load, taking Loads from 1 to 2; the
        // failed present below takes it to 3.
        ad.Close();
        Assert.True(Log.Contains("Closed app open ad"));
        Assert.Null(appOpen.ad);
        Assert.False(appOpen.isAd);
        Assert.Equal(2, w.AppOpen.Loads);

        var second = w.AppOpen.CompleteLoad();
        BackgroundAndBack(w);
        second.Fail("no window");
        Assert.True(Log.Contains("Failed to present the ad (reason: no window)"));
        Assert.Null(appOpen.ad);
        Assert.Equal(3, w.AppOpen.Loads);
    }

    [Fact]
    public void ALoadErrorIsLoggedAndRetriedTenSecondsLater()
    {
        using var w = new AdsWorld(start: false);
        Start(w, firstOpen: true);
        w.AppOpen.FailLoad("No fill.");
        Assert.True(Log.Contains("Failed to load the ad. (reason: No fill.)"));
        // The two waits straddle the ten seconds: nothing new at 9.9 s, a second load by 10.1 s.
        w.Seconds(9.9f);
        Assert.Equal(1, w.AppOpen.Loads);
        w.Seconds(0.2f);
        Assert.Equal(2, w.AppOpen.Loads);
    }

    [Fact]
    public void ASecondInitializeIsIgnored()
    {
        using var w = new AdsWorld(start: false);
        var appOpen = Start(w, firstOpen: true);
        appOpen.Initialize();
        Assert.Equal(1, w.AppOpen.Loads);
    }

    [Theory]
    [InlineData(false, 0)] // another window took the focus and gave it back
    [InlineData(true, 1)]  // minimised and restored
    public void OnlyAReturnFromAMinimisedWindowShowsTheAppOpenAd(bool minimise, int shows)
    {
        var appOpen = new ScriptedAppOpen();
        ScriptedAppOpenAd? ad = null;
        using var game = new GameHarness(beforeBoot: () => GameBoot.Starting += _ => PlatformServices.AppOpen = appOpen);
        // Loaded after the launch window, so only a return can show it.
        var window = new ScriptedWindow { AtFrame = f => { if (f == 240) ad = appOpen.CompleteLoad(); } };
        // Both cases disturb frames 300 to 359, after the ad has loaded at frame 240, and the run
        // goes on to frame 420 so there is time for a show. They differ only in the signal the
        // window gives, lost focus or minimised.
        if (minimise) window.Minimized = f => f is >= 300 and < 360;
        else window.Focused = f => f is not (>= 300 and < 360);
        new GameHost(window, new NullInputBackend(), new NullRenderBackend(), new NullAudioBackend()).Run(420);

        Assert.NotNull(ad);
        Assert.Equal(shows, ad!.Shows);
    }
}
