using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Analytics;

/// <summary>
/// The single door through which the game reports what players do. It starts the attribution, social and
/// game-analytics services and fans each call out: progression and ad events to game analytics and app
/// metrics, free-form events to app metrics only. Every app-metrics event is sent at once. One per process.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string SettingsPath = "settings/AnalyticSettingsData";

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public enum VideoAdAction
    {
        Show = 0,
        RewardReceived = 1,
    }

    private static AnalyticsManager? _instance;

    static AnalyticsManager() => StaticReset.Register(ResetStatics);

    public AnalyticSettings? analyticSettings;

    public static AnalyticsManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = CreateKept<AnalyticsManager>("AnalyticsManager");
            return _instance;
        }
    }

    private static IGameAnalyticsSdk GameAnalytics => PlatformServices.GameAnalytics;
    private static IAppMetricsSdk AppMetrics => PlatformServices.AppMetrics;

    /// <summary>Starts the services; each call runs every step again.</summary>
    public void Initialize()
    {
        // A missing asset means no attribution token; the other services start all the same.
        analyticSettings = Resources.TryLoad<AnalyticSettings>(SettingsPath);
        StartAttribution(analyticSettings?.attributionAppTokenAndroid ?? "");
        StartSocial();
        GameAnalytics.Initialize();
    }

    private static void StartAttribution(string token)
    {
        if (token.Length == 0) return;
        var config = IsDebugBuild
            ? new AttributionConfig(token, AttributionEnvironment.Sandbox, allowSuppressLogLevel: true)
            : new AttributionConfig(token, AttributionEnvironment.Production, allowSuppressLogLevel: true);
        config.LogLevel = AttributionLogLevel.Info;
        config.SendInBackground = true;
        var sdkObject = new GameObject("Attribution");
        DontDestroyOnLoad(sdkObject);
        sdkObject.AddComponent<AttributionAgent>().Begin(config);
    }

    private static void StartSocial()
    {
        var social = PlatformServices.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(() =>
        {
            if (social.IsInitialized) social.ActivateApp();
            else Log.Info("Failed to Initialize the social SDK");
        }, shown =>
        {
            // The social layer covers the game while it shows its own screens; it holds game time meanwhile.
            if (shown) Time.Resume(social);
            else Time.Pause(social);
        });
    }

    // Progression -----------------------------------------------------------

    public void LevelStart(int level) => Progression(ProgressionStatus.Start, "level_start", level);
    public void LevelStart(string level) => Progression(ProgressionStatus.Start, "level_start", level);
    public void LevelComplete(int level) => Progression(ProgressionStatus.Complete, "level_complete", level);
    public void LevelComplete(string level) => Progression(ProgressionStatus.Complete, "level_complete", level);
    public void LevelFail(int level) => Progression(ProgressionStatus.Fail, "level_fail", level);
    public void LevelFail(string level) => Progression(ProgressionStatus.Fail, "level_fail", level);

    private static void Progression(ProgressionStatus status, string metricsEvent, int level)
    {
        try { GameAnalytics.ProgressionEvent(status, "level_" + level.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception e) { NotSent(metricsEvent, e); }
        SendMetrics(metricsEvent, new Dictionary<string, object> { ["level"] = level });
    }

    private static void Progression(ProgressionStatus status, string metricsEvent, string level)
    {
        try { GameAnalytics.ProgressionEvent(status, "level_" + level); }
        catch (Exception e) { NotSent(metricsEvent, e); }
        SendMetrics(metricsEvent, new Dictionary<string, object> { ["level"] = level });
    }

    // Ads -------------------------------------------------------------------

    public void RewardedAdEvent(VideoAdAction adAction, string placement)
    {
        switch (adAction)
        {
            case VideoAdAction.Show:
                SendAd(AdAction.Show, AdType.RewardedVideo, placement);
                SendMetrics("rewarded_ad_showed", new Dictionary<string, object> { ["placement"] = placement });
                break;
            case VideoAdAction.RewardReceived:
                SendAd(AdAction.RewardReceived, AdType.RewardedVideo, placement);
                SendMetrics("rewarded_ad_received", new Dictionary<string, object> { ["placement"] = placement });
                break;
        }
    }

    public void InterstitialAdEvent(string placement)
    {
        SendAd(AdAction.Show, AdType.Interstitial, placement);
        SendMetrics("interstitial_ad_showed", new Dictionary<string, object> { ["placement"] = placement });
    }

    // Free-form -------------------------------------------------------------

    public void ReportEvent(string message, IDictionary<string, object> parameters) => SendMetrics(message, parameters);

    public void ReportEvent(string message)
    {
        try
        {
            AppMetrics.ReportEvent(message);
            AppMetrics.SendEventsBuffer();
        }
        catch (Exception e) { NotSent(message, e); }
    }

    private static void SendMetrics(string message, IDictionary<string, object> parameters)
    {
        try
        {
            AppMetrics.ReportEvent(message, parameters);
            AppMetrics.SendEventsBuffer();
        }
        catch (Exception e) { NotSent(message, e); }
    }

    private static void SendAd(AdAction action, AdType adType, string placement)
    {
        try { GameAnalytics.AdEvent(action, adType, Ads.Advertisements.MediationSdkName, placement); }
        catch (Exception e) { NotSent(placement, e); }
    }

    // Reporting is never worth a failure in play: a service that throws costs its event and one log line.
    private static void NotSent(string name, Exception e) => Log.Error($"analytics event not sent ({name}): {e.Message}", e);

    public static void ResetStatics() => _instance = null;
}
