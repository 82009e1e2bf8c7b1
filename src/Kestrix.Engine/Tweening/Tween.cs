namespace Kestrix.Engine.Tweening;

/// <summary>
/// A tween or a sequence. It starts by itself at the next tween update after it was made (unless it was
/// appended to a sequence, which then drives it), plays its loops, runs its completion callback once and is
/// discarded. Kill stops it, optionally jumping to the end first (callbacks included). A tween told not to
/// be discarded (<see cref="SetAutoKill"/>) stays at its end until <see cref="Restart"/> plays it again or
/// Kill ends it: an animation played over and over then costs no new objects.
/// </summary>
public abstract class Tween
{
    // Frame deltas summed in floats fall a hair short of whole durations; count that as arrived.
    internal const float TimeEpsilon = 1e-4f;

    internal float _duration;
    internal float _elapsed;        // within the current loop
    internal int _loops = 1;        // -1: endless
    internal int _completedLoops;
    internal LoopType _loopType = LoopType.Restart;
    internal Ease _ease = Ease.Unset;
    internal AnimationCurve? _curve;
    internal bool _unscaled;
    internal bool _started;
    internal bool _nested;
    internal bool _killed;
    internal bool _complete;
    internal bool _registered;
    internal bool _autoKill = true;
    internal Sequence? _parent;
    private Action? _onComplete;
    private Action? _onKill;

    public object? Target { get; internal set; }
    public object? Id { get; private set; }
    public float Duration => _duration;
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public bool IsUnscaled => _unscaled;
    public bool IsComplete => _complete;

    /// <summary>True until the tween is killed or has completed and been discarded.</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && !_complete && _started;
    public Ease EaseType => _ease;

    public Tween SetEase(Ease ease) { _ease = ease; _curve = null; return this; }
    public Tween SetEase(AnimationCurve curve) { _curve = curve; return this; }
    public Tween SetId(object id) { Id = id; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }

    /// <summary>Loop count (-1 endless) and kind.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>Runs on unscaled time when true, unaffected by the game's time scale.</summary>
    public Tween SetUpdate(bool unscaled) { _unscaled = unscaled; return this; }

    /// <summary>Sets the completion callback (a second call replaces the first).</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }
    public Tween OnKill(Action? callback) { _onKill = callback; return this; }

    /// <summary>False keeps the tween after it completes, for <see cref="Restart"/>; it ends only when killed.</summary>
    public Tween SetAutoKill(bool autoKill) { _autoKill = autoKill; return this; }

    /// <summary>
    /// Plays a standalone tween that is still active again from its start, as if just made: its start values
    /// are read afresh at the next tween update and its completion callback runs again at the end.
    /// </summary>
    public void Restart()
    {
        if (_killed) throw new InvalidOperationException("a killed tween cannot be restarted");
        if (_nested) throw new InvalidOperationException("a tween in a sequence plays with its sequence");
        Rewind();
    }

    /// <summary>Back to the state of a tween that has not started yet.</summary>
    internal virtual void Rewind()
    {
        _started = false;
        _complete = false;
        _elapsed = 0;
        _completedLoops = 0;
    }

    internal float Eased(float t)
    {
        if (_curve != null) return _curve.Evaluate(t);
        return Easing.Evaluate(_ease == Ease.Unset ? Easing.Default : _ease, t);
    }

    /// <summary>Captures start values. Called when the tween first plays.</summary>
    internal abstract void Startup();

    /// <summary>Applies the state at loop-local time <paramref name="time"/> (0..duration), for loop index <paramref name="loop"/>.</summary>
    internal abstract void Render(float time, int loop);

    /// <summary>Advances by <paramref name="dt"/> seconds. Returns true when the tween has completed.</summary>
    internal bool Advance(float dt)
    {
        if (_killed || _complete) return _complete;
        if (!_started)
        {
            _started = true;
            Startup();
        }
        _elapsed += dt;
        int guard = 0;
        while (true)
        {
            if (_duration <= 0 || _elapsed >= _duration - TimeEpsilon)
            {
                float over = _duration <= 0 ? 0 : System.Math.Max(0, _elapsed - _duration);
                Render(_duration, _completedLoops);
                if (_killed) return false;
                _completedLoops++;
                if (_loops >= 0 && _completedLoops >= _loops)
                {
                    FinishNow();
                    return true;
                }
                NextLoop();
                _elapsed = over;
                if (_duration <= 0 || ++guard > 1000) return false; // an endless zero-length loop renders once per frame
                continue;
            }
            Render(_elapsed, _completedLoops);
            return false;
        }
    }

    /// <summary>Prepares the next loop (incremental tweens shift their range).</summary>
    internal virtual void NextLoop() { }

    /// <summary>Shifts the range by one loop's change; an incremental sequence asks this of its steps, whatever their own loop kind.</summary>
    internal virtual void Increment() { }

    private void FinishNow()
    {
        _complete = true;
        var cb = _onComplete;
        if (_autoKill) _onComplete = null; // a kept tween calls it at the end of every play
        try { cb?.Invoke(); }
        catch (Exception e) { Storage.Log.Error($"tween completion failed: {e.Message}", e); }
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) Complete();
        _killed = true;
        OnKilled();
        var cb = _onKill;
        _onKill = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Storage.Log.Error($"tween kill callback failed: {e.Message}", e); }
    }

    internal virtual void OnKilled() { }

    /// <summary>Jumps to the end of the last loop (the current one for endless loops) and runs the completion callback.</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        if (!_started)
        {
            _started = true;
            Startup();
        }
        // A finite loop count ends on its last loop: a yoyo back at its start, an incremental one shifted.
        while (_loops > 0 && _completedLoops < _loops - 1)
        {
            Render(_duration, _completedLoops);
            if (_killed) return;
            _completedLoops++;
            NextLoop();
        }
        JumpToEnd();
        FinishNow();
    }

    internal virtual void JumpToEnd() => Render(_duration, _completedLoops);
}
