namespace Kestrix.Game;

/// <summary>
/// The game's process-wide state (bus lists, singleton instances, navigation state) lives in statics, as a
/// reload must keep it. Tests start each scenario from a clean slate through <see cref="ResetAll"/>.
/// Each subsystem adds the reset of its own statics to its section below.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        // Foundation
        Foundation.Events.ResetStatics();
        Foundation.SingletonRegistry.ResetAll();

        // Data
        Data.LevelManager.ResetStatics();
        Data.LevelStorage.ResetStatics();
        Data.MaterialsManager.ResetStatics();

        // Play
        Play.LevelCreator.ResetStatics();
        Play.PlayServices.ResetStatics();
        Play.Autoplay.ResetStatics();
        Play.ColourSymbols.ResetStatics();

        // Screens and services

        // Ads, analytics, remote configuration, platform stand-ins
        Ads.Advertisements.ResetStatics();
        Ads.AppOpenAds.ResetStatics();
        Analytics.AnalyticsManager.ResetStatics();
        RemoteConfig.RemoteConfigManager.ResetStatics();
        Services.NotificationsManager.ResetStatics();
        Platform.PlatformServices.Reset();
    }
}
