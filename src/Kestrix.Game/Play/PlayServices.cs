using Kestrix.Engine.Storage;
using Kestrix.Engine;

namespace Kestrix.Game.Play;

/// <summary>
/// What play still asks of ads, analytics and remote configuration through one seam, in
/// those services' own terms; each role leaves as its manager lands (sound, vibration and the application
/// manager are called by their own names). The game wires the real managers in at start-up; until then (and
/// in tests that want a quiet world) <see cref="LoggedPlayServices"/> answers: it logs each call and reads
/// stored values.
/// </summary>
public interface IPlayServices
{
    // Analytics
    void LevelStart(int level);
    void LevelStart(string levelName);
    void LevelFail(int level);
    void LevelFail(string levelName);
    void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters);
    void InterstitialAdEvent(string placement);

    // Remote configuration
    int GetIntValue(string key);

    // Ads
    bool IsInterstitialReady();
    bool canShowInterstitial { get; }
    void ShowInterstitial(Action onSuccess);
}

public static class PlayServices
{
    public static IPlayServices Current { get; set; } = new LoggedPlayServices();

    static PlayServices() => StaticReset.Register(ResetStatics);

    /// <summary>Back to the logging stand-in (a fresh process).</summary>
    public static void ResetStatics() => Current = new LoggedPlayServices();
}

/// <summary>
/// The stand-in for services that are not wired: every call leaves one line in the log, stored values are read
/// from the preference store with their defaults, and no advert is ever ready.
/// </summary>
public class LoggedPlayServices : IPlayServices
{
    public virtual void LevelStart(int level) => Log.Info($"analytics: level start {level}");
    public virtual void LevelStart(string levelName) => Log.Info($"analytics: level start {levelName}");
    public virtual void LevelFail(int level) => Log.Info($"analytics: level fail {level}");
    public virtual void LevelFail(string levelName) => Log.Info($"analytics: level fail {levelName}");

    public virtual void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var parts = new List<string>();
        foreach (var kv in parameters) parts.Add(FormattableString.Invariant($"{kv.Key}={kv.Value}"));
        Log.Info($"analytics: {eventName} {string.Join(' ', parts)}");
    }

    public virtual void InterstitialAdEvent(string placement) => Log.Info($"analytics: interstitial {placement}");
    public virtual int GetIntValue(string key) => 0;
    public virtual bool IsInterstitialReady() => false;
    public virtual bool canShowInterstitial => false;

    public virtual void ShowInterstitial(Action onSuccess) => Log.Info("ads: interstitial not available");
}
