namespace Kestrix.Game.Platform;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the service knows about its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The remote configuration and messaging service: defaults, fetch, activate, read. Task continuations are the
/// caller's to move to the main thread (<see cref="MainThread.ContinueWithOnMainThread{T}"/>).
/// </summary>
public interface IRemoteConfigSdk
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    /// <summary>Fetches server values; a cache expiration of zero always contacts the server. Faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    /// <summary>Makes the last fetched values the current ones; true when something changed.</summary>
    Task<bool> ActivateAsync();
    ConfigInfo Info { get; }
    ConfigValue GetValue(string key);

    /// <summary>Messaging: a registration token arrived (on the main thread).</summary>
    event Action<string>? TokenReceived;
    /// <summary>Messaging: a message arrived; the argument is its sender.</summary>
    event Action<string>? MessageReceived;
}
