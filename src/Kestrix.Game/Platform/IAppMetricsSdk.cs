namespace Kestrix.Game.Platform;

/// <summary>App metrics: named events with or without a parameter map, buffered until sent.</summary>
public interface IAppMetricsSdk
{
    void ReportEvent(string message);
    void ReportEvent(string message, IDictionary<string, object> parameters);
    void SendEventsBuffer();
}
