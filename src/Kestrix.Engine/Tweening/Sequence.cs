/*
 * Plays tweens, pauses and callbacks along one timeline, each step starting where the total length
 * stood when it was appended. Append takes a tween over from Tweens, and from then on Render turns
 * the sequence's time into each child's own loop and time. Forward loops use the Done flags to
 * finish each step once and in order; odd yoyo loops walk the list backwards. NextLoop readies the
 * steps for another pass, while Rewind also resets the children themselves.
 */
namespace Kestrix.Engine.Tweening;

/// <summary>Steps played one after another: tweens, intervals and callbacks.</summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// A step with neither Tween nor Callback is a plain interval.
    /// </summary>
    private struct Step
    {
        public float Start;
        public float Length;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;      // reached its end in the current loop
        public bool Begun;
    }

    private readonly List<Step> _steps = new();
    private float _lastTime;

    public int StepCount => _steps.Count;

    /// <summary>Appends a tween; the sequence now drives it.</summary>
    public Sequence Append(Tween tween)
    {
        if (tween._nested) throw new InvalidOperationException("a tween can belong to one sequence only");
        tween._nested = true;
        tween._parent = this;
        Tweens.Unregister(tween);
        // Read once here, so changing the child's duration or loops later does not move the steps.
        // A 0.5 second tween with 3 loops takes 1.5 seconds; an endless one counts as a single
        // pass, or nothing after it could start.
        float len = tween._loops < 0 ? tween._duration : tween._duration * tween._loops;
        _steps.Add(new Step { Start = _duration, Length = len, Tween = tween });
        _duration += len;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds < 0) seconds = 0;
        _steps.Add(new Step { Start = _duration, Length = seconds });
        _duration += seconds;
        return this;
    }

    /// <summary>
    /// Has no length, so the next step shares its start time; list order makes the callback run
    /// first. It runs once per forward loop and not in reversed ones.
    /// </summary>
    public Sequence AppendCallback(Action callback)
    {
        _steps.Add(new Step { Start = _duration, Length = 0, Callback = callback });
        return this;
    }

    /// <summary>
    /// Children are not started here; Render starts each one when its step is reached.
    /// </summary>
    internal override void Startup() => _lastTime = 0;

    internal override void NextLoop()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Done = false;
            if (span[i].Tween is { } t)
            {
                // Restart and yoyo replay from the captured start; incremental moves each step on by its change.
                if (_loopType == LoopType.Incremental && t._started) t.Increment();
                // The child stays started, so Render does not call Startup again on the next pass.
                t._complete = false;
                t._completedLoops = 0;
                t._elapsed = 0;
            }
        }
        _lastTime = 0;
    }

    internal override void Rewind()
    {
        base.Rewind();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Done = false;
            span[i].Begun = false;
            span[i].Tween?.Rewind();
        }
        _lastTime = 0;
    }

    internal override void Render(float time, int loop)
    {
        bool reverse = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float local = reverse ? _duration - time : time;
        // The span refers to the list's own storage, so flags set through it persist; the list
        // must not grow while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps);
        if (!reverse)
        {
            // A large time jump finishes the passed steps in order. With two 1 second tweens and
            // local = 1.5, the first renders at 1 and is done, then the second starts and renders
            // at 0.5.
            for (int i = 0; i < span.Length; i++)
            {
                ref var s = ref span[i];
                if (s.Done || local < s.Start) continue;
                // An earlier step's callback may have killed the sequence during this call.
                if (_killed) return;
                float into = local - s.Start;
                if (s.Tween is { } tw)
                {
                    if (!s.Begun || !tw._started) { s.Begun = true; if (!tw._started) { tw._started = true; tw.Startup(); } }
                    RenderChild(tw, System.Math.Min(into, s.Length));
                    if (into >= s.Length) s.Done = true;
                }
                else
                {
                    if (into >= s.Length)
                    {
                        // Set before the call, so a callback that throws is logged once and not
                        // retried in this loop.
                        s.Done = true;
                        if (s.Callback != null)
                        {
                            try { s.Callback(); }
                            catch (Exception e) { Storage.Log.Error($"sequence callback failed: {e.Message}", e); }
                        }
                    }
                }
                if (!s.Done) break;
            }
        }
        else
        {
            // Last to first, so when two tweens change the same thing the earlier one has the
            // final say. With local = 0.5 in that example, the second goes to 0, then the first to
            // 0.5.
            for (int i = span.Length - 1; i >= 0; i--)
            {
                ref var s = ref span[i];
                if (s.Tween is { } tw && tw._started && local <= s.Start + s.Length)
                    RenderChild(tw, System.Math.Max(0, local - s.Start));
            }
        }
        _lastTime = local;
    }

    /// <summary>
    /// With a duration of 0.5 and 3 loops, t = 1.2 gives loop 2 at 0.2. At t = 1.5 the division
    /// gives loop 3, which does not exist, so it becomes the end of loop 2.
    /// </summary>
    private static void RenderChild(Tween tw, float t)
    {
        if (tw._duration <= 0) { tw.Render(0, 0); return; }
        int loop = (int)(t / tw._duration);
        float within = t - loop * tw._duration;
        if (tw._loops >= 0 && loop >= tw._loops) { loop = tw._loops - 1; within = tw._duration; }
        if (tw._loops < 0 && loop >= 1) { loop = 0; within = tw._duration; }
        tw.Render(within, loop);
    }

    /// <summary>
    /// In an odd yoyo loop the end is local time 0, so started tweens return to their beginning and
    /// no callback runs.
    /// </summary>
    internal override void JumpToEnd()
    {
        // Render the end of the current loop; each step reaches its end state, callbacks included.
        Render(_duration, _completedLoops);
    }

    internal override void Increment()
    {
        foreach (var s in _steps) if (s.Tween is { _started: true } t) t.Increment();
    }

    internal override void OnKilled()
    {
        foreach (var s in _steps) s.Tween?.Kill(false);
    }

    /// <summary>The tweens inside this sequence, in order.</summary>
    public IEnumerable<Tween> Children
    {
        // Walks the list lazily, so appending during the enumeration makes it throw. A nested
        // sequence comes out as one tween.
        get
        {
            foreach (var s in _steps)
                if (s.Tween != null) yield return s.Tween;
        }
    }
}
