/*
 * Startup reads the start orientation at first play, Render writes the blend in local or world
 * space, and NextLoop moves the range for incremental loops.
 */
using System.Numerics;

namespace Kestrix.Engine.Tweening;

/// <summary>Rotation along the shortest way from the start orientation to the end one.</summary>
public sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly Quaternion _end;
    private readonly bool _local;
    private Quaternion _from;
    private Quaternion _to;

    internal RotationTween(Transform transform, Quaternion end, float duration, bool local)
    {
        _transform = transform;
        _end = end;
        _duration = duration;
        _local = local;
        Target = transform;
    }

    internal override void Startup()
    {
        _from = _local ? _transform.LocalRotation : _transform.Rotation;
        // Copied afresh because Increment moves _to; a restarted tween aims at _end again.
        _to = _end;
    }

    internal override void NextLoop()
    {
        if (_loopType == LoopType.Incremental) Increment();
    }

    internal override void Increment()
    {
        // The turn from _from to _to is applied once more: 0 to 90 degrees about Y becomes 90 to
        // 180.
        var d = _to * Quaternion.Inverse(_from);
        _from = _to;
        _to = Quaternion.Normalize(d * _to);
    }

    internal override void Render(float time, int loop)
    {
        // A zero duration goes straight to the end, avoiding a division by zero.
        float t = _duration <= 0 ? 1 : System.Math.Clamp(time / _duration, 0, 1);
        // Loops count from 0, so odd ones run backwards; flipping before easing retraces the same
        // curve.
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        var q = Quaternion.Slerp(_from, _to, Eased(t)); // Slerp takes the shorter arc
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}
