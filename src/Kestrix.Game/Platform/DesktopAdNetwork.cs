/*
 * Simulates ad loading and display around two containers: timed actions wait in _scheduled until
 * they are due, and calls to listeners wait in _events. Tick advances the clock, runs the due
 * actions and then delivers the queued events, so nothing loads and no listener hears anything
 * unless the host keeps ticking. Interstitial and rewarded ads move through one slot per format
 * and unit. The banner lives in a few fields that RefreshBanner turns into overlay state, while
 * app-open ads are separate objects handed to a completion callback.
 */
using Kestrix.Game.Foundation;
using Kestrix.Game.Data;
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// The desktop's ad network: house ads that load after a delay and show in the window's <see cref="AdOverlay"/>.
/// Fill, load delay and display failures come from the ad settings asset, so every failure path of the ad layer
/// can be produced. Nothing runs on another thread: requests are timed on the frame's unscaled time, and every
/// event is raised from <see cref="Tick"/>, in the order it happened.
/// </summary>
public sealed class DesktopAdNetwork : IMediationNetwork, IAppOpenAdNetwork, IPlatformTickable
{
    /// <summary>
    /// Load moves Empty to Loading; the fill draw then gives Ready, or Empty again. Show moves
    /// Ready to Showing, or to Empty when the display fails, and closing the ad returns it to
    /// Empty.
    /// </summary>
    private enum Slot { Empty, Loading, Ready, Showing }

    private readonly AdSettings _settings;
    /// <summary>
    /// Fill and display failure share this one generator, so a fixed seed repeats its outcomes only
    /// while loads and shows happen in the same order; an extra draw shifts the later ones.
    /// </summary>
    private readonly Random _random;
    private readonly List<(float Due, Action Action)> _scheduled = new();
    private readonly Queue<Action> _events = new();
    private readonly Dictionary<(AdFormat, string), Slot> _slots = new();
    private float _now;
    private bool _starting;
    private bool _initialized;
    private string _bannerUnit = "";
    private Color _bannerColor = Color.Black;
    private bool _bannerLoaded;
    /// <summary>
    /// Kept apart from _bannerLoaded so that a ShowBanner made during the load delay takes effect
    /// once the load succeeds.
    /// </summary>
    private bool _bannerWanted;
    /// <summary>
    /// Set at the first display and not cleared afterwards, so hiding and showing the banner again
    /// reports no second payment.
    /// </summary>
    private bool _bannerPaid;

    public event Action? Initialized;

    public AdCallbacks Interstitial { get; } = new();
    public AdCallbacks Rewarded { get; } = new();
    public AdCallbacks Banner { get; } = new();

    /// <summary>Close each ad by itself once its countdown has run out (the built-in player does).</summary>
    public bool AutoClose { get; set; }

    public bool IsInitialized => _initialized;
    public bool HasSdkKey { get; private set; }

    public DesktopAdNetwork(AdSettings settings)
    {
        _settings = settings;
        _random = new Random(settings.networkSeed);
        PlatformHost.Add(this);
    }

    /// <summary>The network configured by the shipped ad settings asset (defaults when it is missing).</summary>
    public static DesktopAdNetwork FromContent()
    {
        AdSettings settings;
        try { settings = Resources.Load<AdSettings>(Advertisements.SettingsPath); }
        catch (ResourceException) { settings = new AdSettings(); }
        return new DesktopAdNetwork(settings);
    }

    // Start-up --------------------------------------------------------------

    public void SetSdkKey(string key) => HasSdkKey = !string.IsNullOrEmpty(key);

    public void InitializeSdk()
    {
        // Tests _starting rather than _initialized, so a second call during the start delay does
        // not schedule a second Initialized event.
        if (_starting) return;
        _starting = true;
        After(_settings.initDelay, () =>
        {
            _initialized = true;
            Log.Info("house ads: network started");
            Raise(() => Initialized?.Invoke());
        });
    }

    // Interstitial and rewarded ----------------------------------------------

    private AdCallbacks CallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    /// <summary>
    /// A pair that was never loaded has no entry and counts as Empty.
    /// </summary>
    private Slot SlotOf(AdFormat format, string unit) => _slots.TryGetValue((format, unit), out var s) ? s : Slot.Empty;

    public void Load(AdFormat format, string unitId)
    {
        if (format == AdFormat.Banner) return;
        // A request for an ad that is loading, ready or showing is dropped without an event; the
        // caller gets no second answer for it.
        if (SlotOf(format, unitId) != Slot.Empty) return;
        _slots[(format, unitId)] = Slot.Loading;
        var callbacks = CallbacksOf(format);
        After(_settings.loadDelay, () =>
        {
            if (Draw(_settings.fillRate))
            {
                _slots[(format, unitId)] = Slot.Ready;
                Raise(() => callbacks.RaiseLoaded(unitId));
            }
            else
            {
                // The slot is emptied before the event goes out, so a load-failed handler can call
                // Load again at once.
                _slots[(format, unitId)] = Slot.Empty;
                Raise(() => callbacks.RaiseLoadFailed(unitId, AdErrorCode.NoFill));
            }
        });
    }

    public bool IsReady(AdFormat format, string unitId) => SlotOf(format, unitId) == Slot.Ready;

    public void Show(AdFormat format, string unitId)
    {
        var callbacks = CallbacksOf(format);
        if (format == AdFormat.Banner) { ShowBanner(unitId); return; }
        if (SlotOf(format, unitId) != Slot.Ready)
        {
            Raise(() => callbacks.RaiseDisplayFailed(unitId, AdErrorCode.AdNotReady));
            return;
        }
        var overlay = AdOverlay.Ensure();
        // An open full-screen ad short-circuits the test, so no random number is used up. Either
        // cause discards the loaded ad, and the unit needs a new Load before it can be shown.
        if (overlay.IsFullScreenOpen || Draw(_settings.displayFailureRate))
        {
            _slots[(format, unitId)] = Slot.Empty;
            Raise(() => callbacks.RaiseDisplayFailed(unitId, AdErrorCode.DisplayFailed));
            return;
        }
        _slots[(format, unitId)] = Slot.Showing;
        overlay.AutoClose = AutoClose;
        bool rewarded = format == AdFormat.Rewarded;
        Log.Info(rewarded ? "house ads: showing a rewarded ad" : "house ads: showing an interstitial");
        if (rewarded)
        {
            // The reward hangs on the countdown callback and not on closing: Closed only frees the
            // slot and raises the hidden event.
            overlay.ShowFullScreen(Texts.Get(TextKeys.AdRewardedTitle), _settings.rewardedCountdown, closeWaitsForCountdown: false,
                Texts.Get(TextKeys.AdRewardedCountdown), Texts.Get(TextKeys.AdRewardedDone),
                countdownDone: () => Raise(() => callbacks.RaiseRewardReceived(unitId)),
                closed: () => Closed(format, unitId),
                clicked: () => Raise(() => callbacks.RaiseClicked(unitId)));
        }
        else
        {
            overlay.ShowFullScreen(Texts.Get(TextKeys.AdInterstitialTitle), _settings.interstitialCountdown, closeWaitsForCountdown: true,
                Texts.Get(TextKeys.AdInterstitialCountdown), "",
                countdownDone: null,
                closed: () => Closed(format, unitId),
                clicked: () => Raise(() => callbacks.RaiseClicked(unitId)));
        }
        Raise(() => callbacks.RaiseDisplayed(unitId));
        Raise(() => callbacks.RaiseRevenuePaid(unitId, 0.002));
    }

    private void Closed(AdFormat format, string unitId)
    {
        // Freed before the hidden event is delivered, so a handler can load the next ad straight
        // away.
        _slots[(format, unitId)] = Slot.Empty;
        var callbacks = CallbacksOf(format);
        Raise(() => callbacks.RaiseHidden(unitId));
    }

    // Banner -----------------------------------------------------------------

    public void CreateBanner(string unitId, BannerPosition position)
    {
        _bannerUnit = unitId;
        _bannerLoaded = false;
        After(_settings.loadDelay, () =>
        {
            if (Draw(_settings.fillRate))
            {
                _bannerLoaded = true;
                Raise(() => Banner.RaiseLoaded(unitId));
                RefreshBanner();
            }
            else Raise(() => Banner.RaiseLoadFailed(unitId, AdErrorCode.NoFill));
        });
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        _bannerColor = color;
        RefreshBanner();
    }

    public void ShowBanner(string unitId)
    {
        if (unitId != _bannerUnit) return;
        _bannerWanted = true;
        RefreshBanner();
    }

    public void HideBanner(string unitId)
    {
        if (unitId != _bannerUnit) return;
        _bannerWanted = false;
        RefreshBanner();
    }

    private void RefreshBanner()
    {
        // Both conditions must hold for the banner to appear. When they don't, only an existing
        // overlay is touched, since creating one just to hide a banner would be pointless.
        bool show = _bannerWanted && _bannerLoaded;
        var overlay = show ? AdOverlay.Ensure() : AdOverlay.Current;
        if (overlay == null) return;
        if (!show) { overlay.HideBanner(); return; }
        // Copied to a local so that a later click reports the unit that was displayed, even if
        // CreateBanner has since changed the field.
        string unit = _bannerUnit;
        overlay.ShowBanner(_bannerColor, () => Raise(() => Banner.RaiseClicked(unit)));
        if (_bannerPaid) return;
        _bannerPaid = true;
        Raise(() => Banner.RaiseRevenuePaid(unit, 0.0001));
    }

    // App-open ---------------------------------------------------------------

    public void LoadAppOpenAd(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, string?> completion)
    {
        // The completion gets either an ad or an error text, with the other argument null. These
        // ads bypass _slots, so several can be loaded at the same time.
        After(_settings.loadDelay, () =>
        {
            if (Draw(_settings.fillRate)) Raise(() => completion(new HouseAppOpenAd(this), null));
            else Raise(() => completion(null, "No fill."));
        });
    }

    private sealed class HouseAppOpenAd : IAppOpenAd
    {
        private readonly DesktopAdNetwork _network;
        private bool _shown;

        public HouseAppOpenAd(DesktopAdNetwork network) => _network = network;

        public event Action? Closed;
        public event Action<string>? FailedToPresent;
        public event Action? Presented;
        public event Action? ImpressionRecorded;
        public event Action<string, long>? Paid;

        public void Show()
        {
            var overlay = AdOverlay.Ensure();
            if (_shown) { _network.Raise(() => FailedToPresent?.Invoke("The ad has already been shown.")); return; }
            if (overlay.IsFullScreenOpen) { _network.Raise(() => FailedToPresent?.Invoke("Another full-screen ad is on screen.")); return; }
            if (_network.Draw(_network._settings.displayFailureRate)) { _network.Raise(() => FailedToPresent?.Invoke("The ad failed to display.")); return; }
            // Set only after the failure checks pass, so an ad refused because of another open ad
            // or a failed draw may be tried again, while a displayed one may not.
            _shown = true;
            overlay.AutoClose = _network.AutoClose;
            Log.Info("house ads: showing an app-open ad");
            overlay.ShowFullScreen(Texts.Get(TextKeys.AdAppOpenTitle), _network._settings.appOpenCountdown, closeWaitsForCountdown: false,
                Texts.Get(TextKeys.AdAppOpenCountdown), Texts.Get(TextKeys.AdAppOpenDone), null, () => _network.Raise(() => Closed?.Invoke()), null);
            _network.Raise(() => Presented?.Invoke());
            _network.Raise(() => ImpressionRecorded?.Invoke());
            _network.Raise(() => Paid?.Invoke("USD", 1500));
        }
    }

    // Timing -----------------------------------------------------------------

    private bool Draw(float rate) => rate >= 1f || (rate > 0f && _random.NextDouble() < rate);

    /// <summary>
    /// Due times count from the last Tick, and a negative delay is treated as zero.
    /// </summary>
    private void After(float seconds, Action action) => _scheduled.Add((_now + MathF.Max(0f, seconds), action));

    private void Raise(Action raise) => _events.Enqueue(raise);

    public void Tick(float unscaledDelta)
    {
        _now += unscaledDelta;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            // The small tolerance absorbs float rounding in the summed clock: an action due at 2.5
            // already runs at 2.49995.
            if (_scheduled[i].Due > _now + 1e-4f) continue;
            var action = _scheduled[i].Action;
            // Removed before it runs, so it cannot run twice. Stepping i back keeps the entry that
            // slides into this index from being skipped, and actions appended meanwhile are still
            // reached by this loop.
            _scheduled.RemoveAt(i--);
            action();
        }
        // The count is taken after the due actions ran, so their events go out in this tick, while
        // events queued by the handlers themselves wait for the next one. That keeps a handler
        // that raises again from looping forever.
        int n = _events.Count;
        for (int i = 0; i < n && _events.TryDequeue(out var raise); i++)
        {
            // A throwing handler is logged and the remaining events are still delivered.
            try { raise(); }
            catch (Exception e) { Log.Error($"ad event handler failed: {e.Message}", e); }
        }
    }
}
