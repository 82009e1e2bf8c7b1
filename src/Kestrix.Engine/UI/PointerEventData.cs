using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>What a UI handler learns of the finger.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen point, pixels, lower-left origin.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Point on the canvas, reference units, centre origin.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Where the press began, on the canvas.</summary>
    public Vector2 PressCanvasPosition { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
    public GameObject? HitTarget { get; internal set; }
    /// <summary>Canvas movement since the previous move event of this press.</summary>
    public Vector2 CanvasDelta { get; internal set; }
    /// <summary>Wheel turn of a scroll event, in notches: +y away from the user, +x right.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>True from the begin-drag event until the release.</summary>
    public bool Dragging { get; internal set; }
}
