namespace Kestrix.Engine.Tweening;

/// <summary>A value tween from the value read at start to an end value, through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly Func<T, T, T>? _sub;
    private T _from;
    private T _to;
    private readonly T _targetEnd;
    private bool _hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T, T>? sub)
    {
        _getter = getter;
        _setter = setter;
        _targetEnd = end;
        _duration = duration;
        _lerp = lerp;
        _add = add;
        _sub = sub;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the value read when the tween starts.</summary>
    public ValueTween<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    internal override void Startup()
    {
        if (!_hasFrom) _from = _getter();
        _to = _targetEnd;
    }

    internal override void NextLoop()
    {
        if (_loopType == LoopType.Incremental) Increment();
    }

    internal override void Increment()
    {
        if (_add == null || _sub == null) return;
        var d = _sub(_to, _from);
        _from = _to;
        _to = _add(_to, d);
    }

    internal override void Render(float time, int loop)
    {
        float t = _duration <= 0 ? 1 : System.Math.Clamp(time / _duration, 0, 1);
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        float e = Eased(t);
        // The ends are set as given: a blend at 1 may miss the end value by a rounding step.
        _setter(e == 1f ? _to : e == 0f ? _from : _lerp(_from, _to, e));
    }
}
