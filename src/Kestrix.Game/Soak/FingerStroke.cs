using System.Numerics;
using Kestrix.Engine.Input;
using Kestrix.Engine.Tweening;

namespace Kestrix.Game.Soak;

/// <summary>
/// One press of the simulated finger that travels from one screen point to another over a stretch of time,
/// stepped by its owner each frame with the time that passed (game or real time, as the owner runs on). The
/// owner decides what happens on arrival: let go there, or rest there first.
/// </summary>
public sealed class FingerStroke
{
    private Vector2 _from, _to;
    private float _seconds, _time;
    private Ease _ease;

    /// <summary>The finger went down with this stroke and has not been let go.</summary>
    public bool IsDown { get; private set; }
    /// <summary>The stroke's time is over: the last <see cref="Advance"/> returned its end point.</summary>
    public bool Arrived { get; private set; }
    public Vector2 To => _to;

    /// <summary>The finger goes down at <paramref name="from"/>; it travels once <see cref="Aim"/> has said where to.</summary>
    public void Press(Vector2 from)
    {
        Finger.Press(from);
        IsDown = true;
        _from = _to = from;
        Arrived = false;
    }

    /// <summary>From the point pressed to <paramref name="to"/> in <paramref name="seconds"/> (none: at once).</summary>
    public void Aim(Vector2 to, float seconds, Ease ease = Ease.Linear)
    {
        _to = to;
        _seconds = seconds;
        _ease = ease;
        _time = 0;
        Arrived = false;
    }

    /// <summary>Moves the stroke's clock on by <paramref name="dt"/> and returns where the finger is due now; the owner moves it there or lets go.</summary>
    public Vector2 Advance(float dt)
    {
        _time += dt;
        float k = _seconds <= 0 ? 1 : MathF.Min(1, _time / _seconds);
        Arrived = k >= 1;
        return Vector2.Lerp(_from, _to, Easing.Evaluate(_ease, k));
    }

    public void Release(Vector2 at)
    {
        Finger.Release(at);
        IsDown = false;
    }
}
