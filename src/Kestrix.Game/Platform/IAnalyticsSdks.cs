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

/// <summary>The social network's app SDK: initialised once and told about app activations.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary><paramref name="onVisibilityChanged"/> gets true when the SDK shows the game again, false when it hides it.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    void ActivateApp();
}

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Show, RewardReceived }

public enum AdType { RewardedVideo, Interstitial }

/// <summary>Game analytics: progression and ad events.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression);
    void AdEvent(AdAction action, AdType adType, string adSdkName, string placement);
}

/// <summary>App metrics: named events with or without a parameter map, buffered until sent.</summary>
public interface IAppMetricsSdk
{
    void ReportEvent(string message);
    void ReportEvent(string message, IDictionary<string, object> parameters);
    void SendEventsBuffer();
}
