using System.Collections;

namespace Kestrix.Engine.Timing;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Returns true while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting();
    internal virtual void Begin() { }

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, unscaled: false);
    public static Wait SecondsUnscaled(float seconds) => new WaitSeconds(seconds, unscaled: true);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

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

public sealed class WaitFrames : Wait
{
    private readonly int _frames;
    private int _left;
    public WaitFrames(int frames) => _frames = frames;
    internal override void Begin() => _left = _frames;
    internal override bool KeepWaiting() => --_left > 0;
}

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting() => !_condition();
}

/// <summary>A running iterator routine. Stops when its owner is disabled or destroyed, or on <see cref="Stop"/>.</summary>
public sealed class Routine : IOwnedTicker
{
    internal readonly Component? Owner;
    Component? IOwnedTicker.Owner => Owner;
    private readonly int _startFrame = Time.FrameCount;

    // The first step ran when the routine was started; the frame's routine pass resumes it from the next frame.
    void IOwnedTicker.Advance()
    {
        if (_startFrame != Time.FrameCount) Step();
    }
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private Routine? _waitRoutine;

    public bool IsRunning { get; private set; } = true;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public void Stop() => IsRunning = false;

    private bool Fail(Exception e)
    {
        Storage.Log.Error($"routine of {Owner?.ToString() ?? "engine"} failed: {e.Message}", e);
        IsRunning = false;
        return false;
    }

    /// <summary>Runs the routine until its next wait. Returns false when finished.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        if (_waitRoutine != null)
        {
            if (_waitRoutine.IsRunning) return true;
            _waitRoutine = null;
        }
        if (_wait != null)
        {
            bool waiting;
            // A wait's condition is the routine's own code: its failure ends the routine like one in the body.
            try { waiting = _wait.KeepWaiting(); }
            catch (Exception e) { return Fail(e); }
            if (waiting) return true;
            _wait = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { return Fail(e); }
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w:
                    w.Begin();
                    _wait = w;
                    return true;
                case Routine r:
                    _waitRoutine = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>Runs every routine once per frame, after the updates.</summary>
public static class Routines
{
    private static readonly OwnedTickList<Routine> Active = new();

    public static Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The first step runs at once, like a call, up to the first yield.
        if (r.Step()) Active.Add(r);
        return r;
    }

    public static void StopAll(Component owner) => Active.StopAll(owner);

    public static int Count => Active.Count;

    internal static void Tick() => Active.Tick();

    static Routines() => StaticReset.Register(Reset);

    private static void Reset() => Active.Reset();
}
