namespace Kestrix.Game.Platform;

/// <summary>One loaded app-open ad. Its events arrive on the main thread.</summary>
public interface IAppOpenAd
{
    event Action? Closed;
    event Action<string>? FailedToPresent;
    event Action? Presented;
    event Action? ImpressionRecorded;
    /// <summary>Currency code and value in micros, as the network reports them.</summary>
    event Action<string, long>? Paid;

    void Show();
}
