namespace Kestrix.Game.Ads;

/// <summary>
/// The ad settings asset (content/settings/AdSettingsData.json). The SDK key and unit ids are settings, never
/// logged. The last group configures the desktop ad network that stands in for the phone's mediation SDK.
/// </summary>
public sealed class AdSettings : Kestrix.Engine.Storage.IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => Kestrix.Game.Data.GameJsonContext.Default;

    public bool enableAppOpenAds = true;
    public string appOpenAdsUnitIdAndroid = "";
    public string appOpenAdsUnitIdiOS = "";
    public bool enableMediation = true;
    public string mediationSdkKeyAndroid = "";
    public string bannerUnitIdAndroid = "";
    public string interstitialUnitIdAndroid = "";
    public string rewardedUnitIdAndroid = "";
    public string mediationSdkKeyiOS = "";
    public string bannerUnitIdiOS = "";
    public string interstitialUnitIdiOS = "";
    public string rewardedUnitIdiOS = "";
    public float interstitialTimer = 30f;
    public bool useExtraNetworkAds;
    public bool enableATT;
    public string nativePopupText = "We will use your data to provide a better and personalized ad experience.";

    // Desktop ad network ----------------------------------------------------

    /// <summary>Share of load requests that get an ad (0..1); the rest fail with NoFill.</summary>
    public float fillRate = 1f;
    /// <summary>Seconds (real time) from a load request to its result.</summary>
    public float loadDelay = 1f;
    /// <summary>Seconds from starting the network to its initialised event.</summary>
    public float initDelay = 0.2f;
    /// <summary>Share of show requests that fail to display (0..1).</summary>
    public float displayFailureRate;
    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float interstitialCountdown = 3f;
    /// <summary>Seconds a rewarded ad must stay open to grant its reward.</summary>
    public float rewardedCountdown = 5f;
    /// <summary>Seconds of the app-open ad's countdown (it can be closed at any time).</summary>
    public float appOpenCountdown = 3f;
    /// <summary>Seed of the network's own fill and failure draws (kept apart from the game's random numbers).</summary>
    public int networkSeed = 1;
}
