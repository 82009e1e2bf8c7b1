using System.Collections;

namespace Kestrix.Engine.Timing;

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
