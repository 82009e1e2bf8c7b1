namespace Kestrix.Game.RemoteConfig;

/// <summary>
/// The remote configuration asset (content/settings/RemoteConfigSettingsData.json): the integer defaults, and
/// the server the desktop fetches them from.
/// </summary>
public sealed class RemoteConfigSettings : Kestrix.Engine.Storage.IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => Kestrix.Game.Data.GameJsonContext.Default;

    public bool useRemoteConfig = true;
    public List<ConfigData> configDatas = new();

    /// <summary>Address of the JSON object of integer values; empty: no server, the defaults stay.</summary>
    public string serverAddress = "";
    /// <summary>Seconds a fetch may take, from the request to the last byte.</summary>
    public float fetchTimeoutSeconds = 5f;
    /// <summary>Largest body accepted, in bytes.</summary>
    public int maxResponseBytes = 64 * 1024;
}

/// <summary>One default: an integer by key.</summary>
public sealed class ConfigData
{
    public string key = "";
    public int value;
}
