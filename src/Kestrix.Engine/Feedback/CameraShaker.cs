using System.Numerics;

namespace Kestrix.Engine.Feedback;

/// <summary>
/// Shakes the transform it sits on (a camera rig) around its rest position: a damped wobble on unscaled time,
/// so a shake still plays out while game time stands still. A stronger shake replaces a weaker one that is
/// still running; a weaker one never cuts a stronger one short. <see cref="Main"/> is the last one enabled.
/// </summary>
public sealed class CameraShaker : Component
{
    private Vector3 _rest;
    private float _amplitude;
    private float _duration;
    private float _elapsed;

    public static CameraShaker? Main { get; private set; }

    static CameraShaker() => StaticReset.Register(static () => Main = null);

    public bool IsShaking => _duration > 0;
    /// <summary>The offset from the rest position this frame.</summary>
    public Vector3 Offset { get; private set; }

    protected override void OnEnable()
    {
        _rest = Transform.LocalPosition;
        Main = this;
    }

    protected override void OnDisable()
    {
        Settle();
        if (Main == this) Main = null;
    }

    /// <summary>Starts a shake of <paramref name="amplitude"/> units that dies out over <paramref name="seconds"/>.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (IsShaking && Remaining() > amplitude) return;
        if (!IsShaking) _rest = Transform.LocalPosition;
        _amplitude = amplitude;
        _duration = seconds;
        _elapsed = 0;
    }

    private float Remaining() => _amplitude * (1 - _elapsed / _duration);

    protected override void LateUpdate()
    {
        if (!IsShaking) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= _duration)
        {
            Settle();
            return;
        }
        float k = 1 - _elapsed / _duration;
        float a = _amplitude * k * k;
        // Two unrelated frequencies, so the wobble is not a straight line back and forth.
        float t = _elapsed;
        Offset = new Vector3(a * MathF.Sin(t * 2 * MathF.PI * 13f), a * 0.7f * MathF.Sin(t * 2 * MathF.PI * 9f + 1.3f), 0);
        Transform.LocalPosition = _rest + Offset;
    }

    private void Settle()
    {
        if (_duration > 0) Transform.LocalPosition = _rest;
        _duration = 0;
        _elapsed = 0;
        Offset = Vector3.Zero;
    }

}
