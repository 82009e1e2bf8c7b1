using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>
/// The services a phone would provide, one per role, created on first use as their desktop stand-ins. A test
/// puts a scripted one in a role before the game asks for it; <see cref="Reset"/> forgets them all.
/// </summary>
/// <remarks>
/// The one way to the platform: game code asks <c>PlatformServices.Role</c> each time (a manager may wrap it
/// in a private property) and never creates a stand-in itself, so a role swapped by a test reaches every
/// caller. Managers, the game's own rules, are reached as <c>X.Instance</c> instead (see <c>Singleton&lt;T&gt;</c>).
/// </remarks>
public static class PlatformServices
{
    /// <summary>
    /// Null means the role has not been read or set since the last reset.
    /// </summary>
    private static IClock? _clock;
    private static IMediationNetwork? _mediation;
    private static IAppOpenAdNetwork? _appOpen;
    private static IAttributionSdk? _attribution;
    private static ISocialSdk? _social;
    private static IGameAnalyticsSdk? _gameAnalytics;
    private static IAppMetricsSdk? _appMetrics;
    private static IRemoteConfigSdk? _remoteConfig;
    private static IReviewApi? _review;
    private static IHaptics? _haptics;
    private static ILaunchBridge? _launch;
    private static DesktopAdNetwork? _desktopAds;
    private static INetworkReachability? _reachability;
    private static IExternalPages? _pages;

    /// <summary>Launch values from the command line (see <see cref="Configure"/>).</summary>
    public static IReadOnlyDictionary<string, string> LaunchExtras { get; private set; } = new Dictionary<string, string>();
    public static string? RemoteConfigUrl { get; private set; }
    /// <summary>The built-in player closes ads by itself.</summary>
    public static bool AutoCloseAds { get; private set; }

    /// <summary>
    /// The static constructor runs before the first use of any member, so the reset is registered
    /// before a slot can be filled.
    /// </summary>
    static PlatformServices() => StaticReset.Register(Reset);

    /// <summary>Takes the launch values of this run; roles created afterwards use them.</summary>
    public static void Configure(GameOptions options)
    {
        // Copied, so later changes to the options' dictionary do not show here; keys are
        // case-sensitive, so "Mode" and "mode" are two entries.
        LaunchExtras = new Dictionary<string, string>(options.LaunchExtras, StringComparer.Ordinal);
        RemoteConfigUrl = options.RemoteConfigUrl;
        AutoCloseAds = options.Autoplay;
        // A network that already exists gets the new flag here; otherwise DesktopAds sets it on
        // creation, so nothing is built just to configure it.
        if (_desktopAds != null) _desktopAds.AutoClose = AutoCloseAds;
    }

    public static IClock Clock { get => _clock ??= new SystemClock(); set => _clock = value; }

    /// <summary>
    /// Setting this role leaves AppOpen alone, which still falls back to the shared network.
    /// </summary>
    public static IMediationNetwork Mediation { get => _mediation ??= DesktopAds(); set => _mediation = value; }

    public static IAppOpenAdNetwork AppOpen { get => _appOpen ??= DesktopAds(); set => _appOpen = value; }

    public static IAttributionSdk Attribution { get => _attribution ??= new DesktopAttribution(); set => _attribution = value; }

    public static ISocialSdk Social { get => _social ??= new DesktopSocial(); set => _social = value; }

    /// <summary>
    /// Reading Clock here creates it if needed. A scripted clock must be set before this first
    /// read, as a later one is not passed on.
    /// </summary>
    public static IGameAnalyticsSdk GameAnalytics { get => _gameAnalytics ??= new DesktopGameAnalytics(Clock); set => _gameAnalytics = value; }

    public static IAppMetricsSdk AppMetrics { get => _appMetrics ??= new DesktopAppMetrics(Clock); set => _appMetrics = value; }

    /// <summary>
    /// Uses the URL held at the first read; a later Configure does not rebuild the role.
    /// </summary>
    public static IRemoteConfigSdk RemoteConfig { get => _remoteConfig ??= HttpRemoteConfig.FromContent(RemoteConfigUrl, Clock); set => _remoteConfig = value; }

    public static IReviewApi Review { get => _review ??= new DesktopReviewDialog(); set => _review = value; }

    public static IHaptics Haptics { get => _haptics ??= new DesktopHaptics(); set => _haptics = value; }

    public static ILaunchBridge Launch { get => _launch ??= new DesktopLaunchBridge(LaunchExtras); set => _launch = value; }

    public static INetworkReachability Reachability { get => _reachability ??= new DesktopNetworkReachability(); set => _reachability = value; }

    public static IExternalPages Pages { get => _pages ??= new DesktopExternalPages(); set => _pages = value; }

    /// <summary>
    /// The desktop's ad overlay covers the game with a full-screen ad (an app-open ad shows there without the
    /// ad layer's flag); false when no overlay was ever made.
    /// </summary>
    public static bool IsFullScreenAdOpen => AdOverlay.Current is { IsFullScreenOpen: true };

    // One house-ad network serves the mediation and the app-open roles.
    private static DesktopAdNetwork DesktopAds()
    {
        if (_desktopAds == null)
        {
            _desktopAds = DesktopAdNetwork.FromContent();
            _desktopAds.AutoClose = AutoCloseAds;
        }
        return _desktopAds;
    }

    public static void Reset()
    {
        _clock = null;
        _mediation = null;
        _appOpen = null;
        _attribution = null;
        _social = null;
        _gameAnalytics = null;
        _appMetrics = null;
        _remoteConfig = null;
        _review = null;
        _haptics = null;
        _launch = null;
        // Cleared along with both ad roles, or their next read would bring back the old network.
        _desktopAds = null;
        _reachability = null;
        _pages = null;
        LaunchExtras = new Dictionary<string, string>();
        RemoteConfigUrl = null;
        AutoCloseAds = false;
    }
}
