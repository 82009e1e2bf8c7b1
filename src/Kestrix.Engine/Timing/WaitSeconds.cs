namespace Kestrix.Engine.Timing;

/// <summary>Waits a number of seconds of game time, or of unscaled time.</summary>
public sealed class WaitSeconds : Wait
{
    private readonly float _seconds;
    private readonly bool _unscaled;
    private float _left;

    public WaitSeconds(float seconds, bool unscaled = false)
    {
        _seconds = seconds;
        _unscaled = unscaled;
    }

    internal override void Begin() => _left = _seconds;

    internal override bool KeepWaiting()
    {
        _left -= _unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        return _left > 1e-4f;
    }
}
