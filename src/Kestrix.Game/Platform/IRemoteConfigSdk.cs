using System.Globalization;
using System.Numerics;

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
/// One configuration value as its text. <see cref="LongValue"/> reads an integer: values beyond the 64-bit range
/// keep their low 64 bits; anything that is not an integer reads as 0.
/// </summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text) => Text = text;

    public string? Text { get; }

    public long LongValue
    {
        get
        {
            if (string.IsNullOrEmpty(Text)) return 0;
            if (long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return v;
            if (!BigInteger.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big)) return 0;
            return unchecked((long)(ulong)(big & ulong.MaxValue));
        }
    }
}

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
