namespace Kestrix.Game.Platform;

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Suppress }

/// <summary>How the attribution role is started. The app token is a setting and is never logged.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Warn;
    public bool SendInBackground { get; set; }
}

/// <summary>Install attribution: only started, it receives no events from the game.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);
}
