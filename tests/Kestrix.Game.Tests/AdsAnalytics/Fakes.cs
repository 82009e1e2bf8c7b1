/*
 * Hand-driven replacements for the clock, ad, analytics and remote-configuration services that the
 * tests in this folder use. They record the calls they receive in public lists and counters, and
 * the test plays the other side by raising events, completing loads or setting values. Nothing
 * here runs on a timer or on another thread, so a reaction happens inside the test's own call.
 */
using Kestrix.Engine;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Tests.AdsAnalytics;

/// <summary>
/// Time stands still until a test sets it or advances it, which makes ages and time stamps exact.
/// </summary>
public sealed class ManualClock : IClock
{
    public DateTime UtcNow { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>A mediation network the test drives by hand: loads stay pending until the test answers them.</summary>
public sealed class ScriptedMediation : IMediationNetwork
{
    /// <summary>
    /// One list for the calls, in the order they came, so a test can check sequence as well as
    /// number. SetSdkKey records just the word "key", not the value it was given.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled by the test to declare an ad loaded; Load does not touch it.
    /// </summary>
    public readonly HashSet<(AdFormat, string)> Ready = new();

    public event Action? Initialized;
    public AdCallbacks Interstitial { get; } = new();
    public AdCallbacks Rewarded { get; } = new();
    public AdCallbacks Banner { get; } = new();

    public void RaiseInitialized() => Initialized?.Invoke();

    public void SetSdkKey(string key) => Calls.Add("key");
    public void InitializeSdk() => Calls.Add("init");
    public void Load(AdFormat format, string unitId) => Calls.Add($"load {format}");
    public bool IsReady(AdFormat format, string unitId) => Ready.Contains((format, unitId));
    public void Show(AdFormat format, string unitId)
    {
        Calls.Add($"show {format}");
        // Showing uses the ad up, so IsReady turns false until the test adds the pair again.
        Ready.Remove((format, unitId));
    }
    public void CreateBanner(string unitId, BannerPosition position) => Calls.Add($"banner {position}");
    public void SetBannerBackgroundColor(string unitId, Color color) => Calls.Add($"banner colour {color.ToHex()}");
    public void ShowBanner(string unitId) => Calls.Add("banner show");
    public void HideBanner(string unitId) => Calls.Add("banner hide");

    /// <summary>
    /// Matches the complete recorded text, so "show Interstitial" counts but "show" alone does not.
    /// </summary>
    public int Count(string call) => Calls.FindAll(c => c == call).Count;
}

/// <summary>An app-open network whose loads the test completes by hand.</summary>
public sealed class ScriptedAppOpen : IAppOpenAdNetwork
{
    public readonly List<Action<IAppOpenAd?, string?>> PendingLoads = new();
    public int Loads;

    public void LoadAppOpenAd(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, string?> completion)
    {
        Loads++;
        PendingLoads.Add(completion);
    }

    /// <summary>
    /// Answers the oldest waiting load. It leaves the list before the callback runs, so a load
    /// started inside the callback is queued as a new entry and cannot be confused with this one.
    /// With nothing waiting, the index throws and the test fails.
    /// </summary>
    public ScriptedAppOpenAd CompleteLoad()
    {
        var ad = new ScriptedAppOpenAd();
        var c = PendingLoads[0];
        PendingLoads.RemoveAt(0);
        c(ad, null);
        return ad;
    }

    /// <summary>
    /// The same queue handling, but the callback gets a null ad together with the message.
    /// </summary>
    public void FailLoad(string message)
    {
        var c = PendingLoads[0];
        PendingLoads.RemoveAt(0);
        c(null, message);
    }
}

/// <summary>
/// Show just counts. Whether the ad then appears, closes or fails is up to the test, which calls
/// Present, Close or Fail and thereby raises the matching events.
/// </summary>
public sealed class ScriptedAppOpenAd : IAppOpenAd
{
    public int Shows;
    public event Action? Closed;
    public event Action<string>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;

    public void Show() => Shows++;
    /// <summary>
    /// Raises presented, impression and paid in that order, with a fixed amount that tests can look
    /// for in the log.
    /// </summary>
    public void Present()
    {
        Presented?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke("USD", 1234);
    }
    public void Close() => Closed?.Invoke();
    public void Fail(string reason) => FailedToPresent?.Invoke(reason);
}

/// <summary>Records every call to the two event-taking analytics roles, flushes included.</summary>
public sealed class RecordingAnalytics : IGameAnalyticsSdk, IAppMetricsSdk
{
    public readonly List<string> GameAnalytics = new();
    public readonly List<string> AppMetrics = new();
    public int Initializations;

    public void Initialize() => Initializations++;
    public void ProgressionEvent(ProgressionStatus status, string progression) => GameAnalytics.Add($"progression {status} {progression}");
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) => GameAnalytics.Add($"ad {action} {adType} {adSdkName} {placement}");

    public void ReportEvent(string message) => AppMetrics.Add(message);

    /// <summary>
    /// Writes the map in its enumeration order as name=value:type, so a level of 3 becomes
    /// "level_start {level=3:Int32}" and an empty map gives "hint {}". Values must not be null,
    /// because their type is read.
    /// </summary>
    public void ReportEvent(string message, IDictionary<string, object> parameters)
    {
        var parts = new List<string>();
        foreach (var (k, v) in parameters) parts.Add($"{k}={v}:{v.GetType().Name}");
        AppMetrics.Add($"{message} {{{string.Join(",", parts)}}}");
    }

    /// <summary>
    /// Flushes go into the same list as the events, which lets a test check that a flush came after
    /// its event.
    /// </summary>
    public void SendEventsBuffer() => AppMetrics.Add("flush");
}

/// <summary>Remote configuration whose values the test sets; tasks complete at once.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigSdk
{
    public readonly Dictionary<string, string> Values = new();
    public DependencyStatus Dependencies = DependencyStatus.Available;
    public int Fetches;
    public IDictionary<string, object>? Defaults;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependencies);
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        Defaults = defaults;
        return Task.CompletedTask;
    }
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        return Task.CompletedTask;
    }
    public Task<bool> ActivateAsync() => Task.FromResult(true);
    public ConfigInfo Info { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    /// <summary>
    /// A key that was not set gives a ConfigValue built from null instead of throwing.
    /// </summary>
    public ConfigValue GetValue(string key) => new(Values.TryGetValue(key, out var v) ? v : null);

    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;
    public void RaiseToken(string token) => TokenReceived?.Invoke(token);
    public void RaiseMessage(string from) => MessageReceived?.Invoke(from);
}
