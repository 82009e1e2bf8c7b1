namespace Kestrix.Game.Ads;

/// <summary>Names of the build switches that go with the ad settings asset; nothing at run time reads them.</summary>
public static class Constants
{
    public const string EnableAttDefine = "KESTRIX_ENABLE_ATT";
    public const string EnableMediationDefine = "KESTRIX_ENABLE_MEDIATION";
    public const string EnableAppOpenAdsDefine = "KESTRIX_ENABLE_APP_OPEN_ADS";
    public const string UseExtraNetworkAdsDefine = "KESTRIX_USE_EXTRA_NETWORK_ADS";
}
