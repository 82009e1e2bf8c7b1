using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;

namespace Kestrix.Game.RemoteConfig;

/// <summary>
/// Integer settings that a server can change without an update. At start-up the asset's defaults go to the
/// remote configuration service, one fetch with no cache follows, and its values are activated when it
/// succeeds. <see cref="GetIntValue"/> answers at any time, from the defaults until then. Every continuation
/// runs on the main thread. One instance per process.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string SettingsPath = "settings/RemoteConfigSettingsData";

    private static RemoteConfigManager? _instance;

    static RemoteConfigManager() => StaticReset.Register(ResetStatics);

    public RemoteConfigSettings? remoteConfigSettings;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isRemoteConfigReady;

    /// <summary>Raised when fetched values have been activated.</summary>
    public event Action? onFetchCompleted;

    private static IRemoteConfigSdk Sdk => PlatformServices.RemoteConfig;

    public static RemoteConfigManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = CreateKept<RemoteConfigManager>("RemoteConfigManager");
            return _instance;
        }
    }

    /// <summary>Starts the service. Each call runs the whole start-up again.</summary>
    public void Initialize()
    {
        Sdk.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all remote config dependencies: " + dependencyStatus);
                return;
            }
            InitializeRemoteConfig();
        });
    }

    private void InitializeRemoteConfig()
    {
        remoteConfigSettings = Resources.TryLoad<RemoteConfigSettings>(SettingsPath);
        if (remoteConfigSettings == null) Log.Error("Not properly configured");
        else
        {
            var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var data in remoteConfigSettings.configDatas)
                if (data != null) defaults[data.key] = data.value;
            Sdk.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
            {
                Log.Info("RemoteConfig configured and ready!");
                isRemoteConfigReady = true;
                FetchDataAsync();
            });
        }
        Sdk.TokenReceived -= OnTokenReceived;
        Sdk.MessageReceived -= OnMessageReceived;
        Sdk.TokenReceived += OnTokenReceived;
        Sdk.MessageReceived += OnMessageReceived;
    }

    /// <summary>Fetches with a cache expiration of zero; the task ends after the result has been handled.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching Data...");
        return Sdk.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(Task task)
    {
        if (task.IsCanceled) Log.Info("Fetch canceled.");
        else if (task.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (task.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Sdk.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Sdk.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    onFetchCompleted?.Invoke();
                });
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>The current value of <paramref name="key"/>, cut to 32 bits; 0 when it has none or is not an integer.</summary>
    public static int GetIntValue(string key) => unchecked((int)Sdk.GetValue(key).LongValue);

    // The token is a credential of the messaging service: say that it came, never what it is.
    private void OnTokenReceived(string token) => Log.Info("Received Registration Token");

    private void OnMessageReceived(string from) => Log.Info("Received a new message from: " + from);

    public static void ResetStatics() => _instance = null;
}
