namespace Kestrix.Game.Platform;

/// <summary>
/// The app-metrics role on the desktop: events wait in a buffer and reach analytics/app-metrics.jsonl when the
/// buffer is sent (the game sends it after every event) or when the app pauses or quits.
/// </summary>
public sealed class DesktopAppMetrics : IAppMetricsSdk, IPlatformTickable
{
    public const string FileName = "analytics/app-metrics.jsonl";

    private readonly JsonlFile _file;

    public DesktopAppMetrics(IClock clock)
    {
        _file = new JsonlFile(FileName, clock);
        PlatformHost.Add(this);
    }

    public int Buffered => _file.Buffered;

    public void ReportEvent(string message) => _file.Add(message, null);

    public void ReportEvent(string message, IDictionary<string, object> parameters) => _file.Add(message, parameters);

    public void SendEventsBuffer() => _file.Flush();

    public void Tick(float unscaledDelta) { }

    public void OnPause(bool paused)
    {
        if (paused) _file.Flush();
    }

    public void OnQuit() => _file.Flush();
}
