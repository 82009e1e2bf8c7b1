using System.Numerics;
using Kestrix.Engine.Input;

namespace Kestrix.Engine.Selection;

/// <summary>
/// The finger as the selection layer sees it: where it went down and where it is now (screen pixels,
/// lower-left origin). A pointer made with <see cref="SelectFinger(Vector2)"/> is not the finger: whoever made
/// it (the keyboard) places it with <see cref="MoveTo"/>.
/// </summary>
public sealed class SelectFinger
{
    private readonly bool _followsFinger;

    internal SelectFinger() => _followsFinger = true;

    /// <summary>A pointer of its own, down at <paramref name="screenPosition"/>.</summary>
    public SelectFinger(Vector2 screenPosition)
    {
        IsDown = true;
        StartScreenPosition = screenPosition;
        _lastPosition = screenPosition;
    }

    public int Index { get; internal set; }
    public bool IsDown { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition => IsDown && _followsFinger ? Finger.Position : _lastPosition;
    internal Vector2 _lastPosition;

    /// <summary>Places a pointer of its own; the finger's follows the finger and ignores this.</summary>
    public void MoveTo(Vector2 screenPosition)
    {
        if (!_followsFinger) _lastPosition = screenPosition;
    }

    /// <summary>A world point on the camera ray through the finger at <paramref name="depth"/> along the view direction.</summary>
    public Vector3 GetWorldPosition(float depth, Rendering.Camera camera) =>
        camera.ScreenToWorldPoint(new Vector3(ScreenPosition, depth));
}
