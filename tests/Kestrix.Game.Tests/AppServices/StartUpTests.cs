/*
 * Checks what happens once at launch and what must not happen again: the order of the services,
 * the fader's wait, the reading of the hint stock, and the review dialog's hold on app-open ads.
 * Each test starts an AppWorld and uses its platform callback to put in scripted services or event
 * handlers before the start goes on. The three Journal classes write into one shared list, so the
 * order of its entries is the order of the calls. Later steps reload the scene, pause the loop or
 * tap the dialog, and the same state is read again.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AppServices;

/// <summary>The start-up order, the fader's first moment, the hint stock and the review request.</summary>
[Collection(GameCollection.Name)]
public sealed class StartUpTests
{
    /// <summary>Game analytics that notes its start in a shared journal.</summary>
    private sealed class JournalAnalytics(List<string> journal) : IGameAnalyticsSdk
    {
        /// <summary>
        /// Only the start is noted; the events below are dropped so that the journal holds nothing
        /// but the start-up order.
        /// </summary>
        public void Initialize() => journal.Add("analytics");
        public void ProgressionEvent(ProgressionStatus status, string progression) { }
        public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) { }
    }

    /// <summary>
    /// Notes the SDK key as the start of the ads and leaves the rest idle. Events and callbacks are
    /// passed to an inner scripted network, so the game can subscribe as usual.
    /// </summary>
    private sealed class JournalMediation(List<string> journal) : IMediationNetwork
    {
        private readonly ScriptedMediation _inner = new();
        public event Action? Initialized { add => _inner.Initialized += value; remove => _inner.Initialized -= value; }
        public AdCallbacks Interstitial => _inner.Interstitial;
        public AdCallbacks Rewarded => _inner.Rewarded;
        public AdCallbacks Banner => _inner.Banner;
        public void SetSdkKey(string key) => journal.Add("ads");
        /// <summary>
        /// Does nothing, so this call does not raise Initialized, and with IsReady false below no
        /// ad is ever offered.
        /// </summary>
        public void InitializeSdk() { }
        public void Load(AdFormat format, string unitId) { }
        public bool IsReady(AdFormat format, string unitId) => false;
        public void Show(AdFormat format, string unitId) { }
        public void CreateBanner(string unitId, BannerPosition position) { }
        public void SetBannerBackgroundColor(string unitId, Color color) { }
        public void ShowBanner(string unitId) { }
        public void HideBanner(string unitId) { }
    }

    /// <summary>
    /// Forwards everything to a scripted config, and notes only the dependency check, the first
    /// sign that remote config is starting.
    /// </summary>
    private sealed class JournalRemoteConfig(List<string> journal) : IRemoteConfigSdk
    {
        private readonly ScriptedRemoteConfig _inner = new();
        public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        {
            // The entry itself records the order: if the materials were ready by now, the text
            // would differ and the comparison in the test would fail.
            journal.Add(Kestrix.Game.Data.MaterialsManager.isInitialize ? "remote config after materials" : "remote config");
            return _inner.CheckAndFixDependenciesAsync();
        }
        public Task SetDefaultsAsync(IDictionary<string, object> defaults) => _inner.SetDefaultsAsync(defaults);
        public Task FetchAsync(TimeSpan cacheExpiration) => _inner.FetchAsync(cacheExpiration);
        public Task<bool> ActivateAsync() => _inner.ActivateAsync();
        public ConfigInfo Info => _inner.Info;
        public ConfigValue GetValue(string key) => _inner.GetValue(key);
        /// <summary>
        /// Subscribers are handed on to the inner object, since that is the one able to raise the
        /// event.
        /// </summary>
        public event Action<string>? TokenReceived { add => _inner.TokenReceived += value; remove => _inner.TokenReceived -= value; }
        public event Action<string>? MessageReceived { add => _inner.MessageReceived += value; remove => _inner.MessageReceived -= value; }
    }

    [Fact]
    public void StartUpRunsAnalyticsAdsRemoteConfigAndMaterialsInOrderAndLeavesOneFinger()
    {
        var journal = new List<string>();
        using var w = new AppWorld(platform: () =>
        {
            PlatformServices.GameAnalytics = new JournalAnalytics(journal);
            PlatformServices.Mediation = new JournalMediation(journal);
            PlatformServices.RemoteConfig = new JournalRemoteConfig(journal);
        });
        // The plain "remote config" entry means the materials were not ready at that point; the
        // next check shows that they are now, so they came last.
        Assert.Equal(new[] { "analytics", "ads", "remote config" }, journal);
        Assert.True(Kestrix.Game.Data.MaterialsManager.isInitialize);
        Assert.False(Finger.MultiTouchEnabled);

        // A second finger on the glass while the first is held is not seen.
        w.Host.Press(new Vector2(100, 100));
        w.Step();
        w.Host.Press(new Vector2(400, 700));
        w.Step();
        Assert.True(Finger.IsDown);
        // The position is still the first finger's, neither the second's nor a point between them.
        Assert.Equal(new Vector2(100, 100), Finger.Position);

        // A reload builds the scene again but starts nothing again.
        Kestrix.Game.Foundation.Events.OnReloadGame();
        SceneManager.ReloadScene();
        w.Step(2);
        Assert.Equal(new[] { "analytics", "ads", "remote config" }, journal);
        // The Init object is neither lost nor doubled by the reload.
        Assert.Single(EngineLoop.Roots, r => r.Name == "Init");
    }

    [Fact]
    public void TheFaderStaysClearForTheFirstTenthOfASecondOfGameTime()
    {
        using var w = new AppWorld();
        // Init sits on a root object and holds the fader. ActiveOpacity and Opacity are separate
        // values: the wait changes the first, the veil seen is the second.
        var fader = EngineLoop.Roots.Single(r => r.Name == "Init").GetComponent<Init>()!.fader!;
        Assert.Equal(0f, fader.ActiveOpacity);
        var owner = new object();
        Time.Pause(owner); // the wait follows game time
        // Five times the wait, but paused, so none of it counts. The steps after the resume add
        // 0.05 and then 0.1, which makes 0.15 s and passes the tenth.
        w.Seconds(0.5f);
        Assert.Equal(0f, fader.ActiveOpacity);
        Time.Resume(owner);
        w.Seconds(0.05f);
        Assert.Equal(0f, fader.ActiveOpacity);
        w.Seconds(0.1f);
        Assert.Equal(1f, fader.ActiveOpacity);
        Assert.Equal(0f, fader.Opacity); // the launch itself was not veiled

        // From now on a scene load starts veiled and clears.
        SceneManager.ReloadScene();
        w.Step();
        // One frame after the reload the veil has hardly begun to clear.
        Assert.InRange(fader.Opacity, 0.5f, 1f);
        w.Seconds(fader.Duration + 0.05f);
        Assert.Equal(0f, fader.Opacity);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void TheStockIsReadOnceAtStartWithoutAnEvent(int? stored, int stock)
    {
        // The handler is attached before the start goes on, so an event raised while the stock is
        // read would be counted.
        int changes = 0;
        using var w = new AppWorld(stored is int n ? new Dictionary<string, int> { ["hint_qty"] = n } : null,
            platform: () => Kestrix.Game.Foundation.Events.HintQtyChanged += () => changes++);
        Assert.Equal(stock, ApplicationManager.Instance!.HintQty);
        Assert.Equal(0, changes);
        // With nothing stored the stock is 1, but the key stays absent: reading the default does
        // not write it.
        Assert.Equal(stored != null, Prefs.HasKey("hint_qty"));
    }

    [Theory]
    [InlineData(1, 1)] // the same value: written and announced all the same
    [InlineData(0, 5)] // a gift
    [InlineData(2, 7)]
    public void EveryAssignmentOfTheStockStoresItAndAnnouncesItOnce(int before, int after)
    {
        int changes = 0;
        using var w = new AppWorld(new Dictionary<string, int> { ["hint_qty"] = before },
            platform: () => Kestrix.Game.Foundation.Events.HintQtyChanged += () => changes++);
        // Without this the case from 1 to 1 would prove nothing, as the old stored value would
        // look like a fresh write.
        Prefs.DeleteKey("hint_qty");
        ApplicationManager.Instance!.HintQty = after;
        Assert.Equal(after, ApplicationManager.Instance.HintQty);
        Assert.Equal(after, Prefs.GetInt("hint_qty", -1));
        // Counts from the launch on, so the single change is the assignment and the start added
        // none.
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReviewDialogKeepsAppOpenAdsAwayOnlyWhileItIsOpen(bool network)
    {
        var appOpen = new ScriptedAppOpen();
        using var w = new AppWorld(platform: () => PlatformServices.AppOpen = appOpen);
        Application.ReachabilityProbe = () => network ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        w.Step();
        // An ad is now ready, so from here on only the game's own state can keep it from showing.
        var ad = appOpen.CompleteLoad();
        var app = ApplicationManager.Instance!;
        var dialog = (DesktopReviewDialog)app.reviewManager!;

        app.AndroidRequestReview();
        w.Step(3);
        Assert.Equal(network, dialog.IsOpen);
        // The open dialog counts as a showing ad, and this is what holds back the app-open ad on a
        // return.
        Assert.Equal(network, Advertisements.Instance.IsShowingAd);
        Assert.Equal(network, app.playReviewInfo != null);

        // Leaving for the background and coming back while the dialog is open brings no app-open ad.
        EngineLoop.SetPaused(true);
        // A frame runs after each change of state, so that leaving and returning are handled
        // separately.
        w.Step();
        EngineLoop.SetPaused(false);
        w.Step();
        // Offline no dialog opened, so the return shows the ad at once, and that case ends here
        // with nothing to close.
        Assert.Equal(network ? 0 : 1, ad.Shows);
        if (!network) return;

        w.Host.Tap(dialog.NotNowButton!.RectTransform!);
        w.Step();
        Assert.False(dialog.IsOpen);
        Assert.False(Advertisements.Instance.IsShowingAd);
        Assert.Null(app.playReviewInfo);
        EngineLoop.SetPaused(true);
        w.Step();
        EngineLoop.SetPaused(false);
        w.Step();
        // The ad held back earlier was not used up: the first return after closing the dialog
        // shows it.
        Assert.Equal(1, ad.Shows);
    }
}
