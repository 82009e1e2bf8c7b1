namespace Kestrix.Analytics;

/// <summary>The analytics asset (content/settings/AnalyticSettingsData.json). The app token is a setting, never logged.</summary>
public sealed class AnalyticSettings
{
    public bool enableAttribution = true;
    public string attributionAppTokenAndroid = "";
    public string attributionAppTokeniOS = "";
    public bool enableSocialSdk = true;
    public bool enableGameMetrics = true;
    public bool enableAppMetrics = true;
}
