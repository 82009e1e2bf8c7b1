namespace Kestrix.Game.Platform;

/// <summary>
/// The events of one ad format. The network raises them on the main thread, from its own frame tick;
/// each carries the unit id it concerns.
/// </summary>
public sealed class AdCallbacks
{
    public event Action<string>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, AdErrorCode>? DisplayFailed;
    public event Action<string>? Hidden;
    public event Action<string>? Clicked;
    public event Action<string>? RewardReceived;
    public event Action<string, double>? RevenuePaid;

    public void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    public void RaiseLoadFailed(string unit, AdErrorCode code) => LoadFailed?.Invoke(unit, code);
    public void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    public void RaiseDisplayFailed(string unit, AdErrorCode code) => DisplayFailed?.Invoke(unit, code);
    public void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    public void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    public void RaiseRewardReceived(string unit) => RewardReceived?.Invoke(unit);
    public void RaiseRevenuePaid(string unit, double revenue) => RevenuePaid?.Invoke(unit, revenue);
}
