namespace Kestrix.Engine.Timing;

/// <summary>A callback after a first delay and then every interval (or once when the interval is negative).</summary>
public sealed class RepeatingTimer : IOwnedTicker
{
    internal readonly Component? Owner;
    Component? IOwnedTicker.Owner => Owner;
    private readonly int _startFrame = Time.FrameCount;

    // Time counts from the frame after the one the timer was started in, as it does for routines.
    void IOwnedTicker.Advance()
    {
        if (_startFrame != Time.FrameCount) Tick();
    }
    internal readonly Action Action;
    internal readonly float Interval;
    internal readonly bool Unscaled;
    internal float Left;

    public bool IsRunning { get; private set; } = true;

    internal RepeatingTimer(Component? owner, Action action, float firstDelay, float interval, bool unscaled)
    {
        Owner = owner;
        Action = action;
        Left = firstDelay;
        Interval = interval;
        Unscaled = unscaled;
    }

    public void Stop() => IsRunning = false;

    internal void Tick()
    {
        if (!IsRunning) return;
        Left -= Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // A long frame may owe several calls of a short interval.
        int guard = 0;
        while (IsRunning && Left <= 1e-4f && guard++ < 100)
        {
            if (Interval < 0) IsRunning = false;
            else Left += Interval > 0 ? Interval : float.PositiveInfinity;
            try { Action(); }
            catch (Exception e) { Storage.Log.Error($"timer of {Owner?.ToString() ?? "engine"} failed: {e.Message}", e); }
        }
    }
}
