using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// The game-analytics role on the desktop: progression and ad events go to analytics/game-analytics.jsonl in
/// batches, once a second and when the app pauses or quits. Events before <see cref="Initialize"/> are dropped
/// with a log line, as an SDK that has not started would drop them.
/// </summary>
public sealed class DesktopGameAnalytics : IGameAnalyticsSdk, IPlatformTickable
{
    public const string FileName = "analytics/game-analytics.jsonl";
    public const float FlushInterval = 1f;

    private readonly JsonlFile _file;
    private float _sinceFlush;

    public DesktopGameAnalytics(IClock clock)
    {
        _file = new JsonlFile(FileName, clock);
        PlatformHost.Add(this);
    }

    public bool IsInitialized { get; private set; }
    public int Buffered => _file.Buffered;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("game analytics: started");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        if (!Started()) return;
        _file.Add("progression", new Dictionary<string, object> { ["status"] = status.ToString(), ["progression"] = progression });
    }

    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        if (!Started()) return;
        _file.Add("ad", new Dictionary<string, object>
        {
            ["action"] = action.ToString(),
            ["adType"] = adType.ToString(),
            ["adSdkName"] = adSdkName,
            ["placement"] = placement,
        });
    }

    private bool Started()
    {
        if (IsInitialized) return true;
        Log.Info("game analytics: not started, event dropped");
        return false;
    }

    public void Flush()
    {
        _sinceFlush = 0;
        _file.Flush();
    }

    public void Tick(float unscaledDelta)
    {
        _sinceFlush += unscaledDelta;
        if (_sinceFlush >= FlushInterval) Flush();
    }

    public void OnPause(bool paused)
    {
        if (paused) Flush();
    }

    public void OnQuit() => Flush();
}
