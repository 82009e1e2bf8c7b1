namespace Kestrix.Game.Analytics;

/// <summary>The analytics asset (content/settings/AnalyticSettingsData.json). The app token is a setting, never logged.</summary>
public sealed class AnalyticSettings : Kestrix.Engine.Storage.IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => Kestrix.Game.Data.GameJsonContext.Default;

    public bool enableAttribution = true;
    public string attributionAppTokenAndroid = "";
    public string attributionAppTokeniOS = "";
    public bool enableSocialSdk = true;
    public bool enableGameMetrics = true;
    public bool enableAppMetrics = true;
}
