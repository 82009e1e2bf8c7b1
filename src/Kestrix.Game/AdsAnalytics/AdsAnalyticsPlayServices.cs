using Kestrix.Ads;
using Kestrix.Analytics;
using Kestrix.Game.Play;
using Kestrix.RemoteConfig;

namespace Kestrix.Game.AdsAnalytics;

/// <summary>
/// Puts the real analytics, remote configuration and ad layer behind play's service seam; every other
/// request goes on to the services it wraps, so the other subsystems can wrap theirs the same way.
/// </summary>
public sealed class AdsAnalyticsPlayServices : IPlayServices
{
    private readonly IPlayServices _inner;

    public AdsAnalyticsPlayServices(IPlayServices inner) => _inner = inner;

    /// <summary>Wraps the logging stand-in that play starts with; services someone put in its place (a test's recorder) stay as they are.</summary>
    public static void Install()
    {
        if (PlayServices.Current.GetType() != typeof(LoggedPlayServices)) return;
        PlayServices.Current = new AdsAnalyticsPlayServices(PlayServices.Current);
    }

    // Analytics
    public void LevelStart(int level) => AnalyticsManager.Instance.LevelStart(level);
    public void LevelStart(string levelName) => AnalyticsManager.Instance.LevelStart(levelName);
    public void LevelFail(int level) => AnalyticsManager.Instance.LevelFail(level);
    public void LevelFail(string levelName) => AnalyticsManager.Instance.LevelFail(levelName);
    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        AnalyticsManager.Instance.ReportEvent(eventName, new Dictionary<string, object>(parameters, StringComparer.Ordinal));
    public void InterstitialAdEvent(string placement) => AnalyticsManager.Instance.InterstitialAdEvent(placement);

    // Remote configuration
    public int GetIntValue(string key) => RemoteConfigManager.GetIntValue(key);

    // Ads
    public bool IsInterstitialReady() => Advertisements.Instance.IsInterstitialReady();
    public bool canShowInterstitial => Advertisements.Instance.canShowInterstitial;
    public void ShowInterstitial(Action onSuccess) => Advertisements.Instance.ShowInterstitial(onSuccess);
}
