using System.Numerics;
using Kestrix.Engine.Input;

namespace Kestrix.Engine.Selection;

/// <summary>The finger as the selection layer sees it: where it went down and where it is now (screen pixels, lower-left origin).</summary>
public sealed class SelectFinger
{
    public int Index { get; internal set; }
    public bool IsDown { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition => IsDown ? Finger.Position : _lastPosition;
    internal Vector2 _lastPosition;

    /// <summary>A world point on the camera ray through the finger at <paramref name="depth"/> along the view direction.</summary>
    public Vector3 GetWorldPosition(float depth, Rendering.Camera camera) =>
        camera.ScreenToWorldPoint(new Vector3(ScreenPosition, depth));
}
