using Kestrix.Game.Ads;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

/// <summary>
/// The ad layer started on a headless engine with a scripted network and scripted remote values; the shipped
/// ad settings give the unit ids.
/// </summary>
public sealed class AdsWorld : GameHarness
{
    public const string InterUnit = "house-interstitial";
    public const string RewardedUnit = "house-rewarded";

    public ScriptedMediation Network { get; } = new();
    public ScriptedAppOpen AppOpen { get; } = new();
    public ScriptedRemoteConfig Remote { get; } = new();
    public ManualClock Clock { get; } = new();
    public Advertisements Ads { get; }

    public AdsWorld(int? interstitialTimer = 2, bool start = true) : base(boot: false)
    {
        PlatformServices.Mediation = Network;
        PlatformServices.AppOpen = AppOpen;
        PlatformServices.RemoteConfig = Remote;
        PlatformServices.Clock = Clock;
        if (interstitialTimer is int t) Remote.Values["interstitialTimer"] = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Ads = Advertisements.Instance;
        if (!start) return;
        Ads.Initialize();
        Network.RaiseInitialized();
    }

    /// <summary>An interstitial loads, is shown and closed by the player.</summary>
    public void ShowAndCloseInterstitial(Action? onSuccess = null)
    {
        Network.Ready.Add((AdFormat.Interstitial, InterUnit));
        Ads.ShowInterstitial(onSuccess);
        Network.Interstitial.RaiseDisplayed(InterUnit);
        Network.Interstitial.RaiseHidden(InterUnit);
    }
}
