using Kestrix.Ads;
using Kestrix.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;
using Kestrix.RemoteConfig;

namespace Kestrix.Game.AdsAnalytics;

/// <summary>
/// Starts the app-wide services of a run before the first scene: the platform roles take the launch values,
/// the notification check is put in place, then analytics, ads, remote configuration and the material
/// collection start in that order, and play reaches the first three through its service seam.
/// </summary>
public static class ServicesBoot
{
    public static void Start(GameOptions options)
    {
        PlatformServices.Configure(options);
        PlatformHost.Ensure();
        if (NotificationsManager.instance == null) new GameObject("NotificationsManager").AddComponent<NotificationsManager>();
        AnalyticsManager.Instance.Initialize();
        Advertisements.Instance.Initialize();
        RemoteConfigManager.Instance.Initialize();
        Data.MaterialsManager.Initialize();
        AdsAnalyticsPlayServices.Install();
    }
}
