using System.Numerics;

namespace Kestrix.Engine.Input;

/// <summary>
/// The one finger: the mouse's left button or the first touch. Screen points are window pixels with the
/// origin at the lower-left corner and +y up. Backends and tests feed it; the engine reads it once a frame.
/// A press and release fed within one frame are both seen, in order.
/// </summary>
public static class Finger
{
    private enum Kind { Press, Move, Release }
    private readonly record struct Event(Kind Kind, Vector2 Point);

    private static readonly Queue<Event> Pending = new();

    public static bool IsDown { get; private set; }
    public static Vector2 Position { get; private set; }
    public static Vector2 PreviousPosition { get; private set; }
    public static Vector2 Delta => Position - PreviousPosition;
    public static bool PressedThisFrame { get; private set; }
    public static bool ReleasedThisFrame { get; private set; }

    /// <summary>Raised during input processing after the UI had its turn; <c>overUi</c> tells whether a UI element took the press.</summary>
    public static event Action<Vector2, bool>? Pressed;
    public static event Action<Vector2>? Moved;
    public static event Action<Vector2>? Released;

    public static void Press(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Press, screenPoint));
    public static void MoveTo(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Move, screenPoint));
    public static void Release(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Release, screenPoint));

    /// <summary>Applies queued events in order; the UI pointer layer sees each first.</summary>
    internal static void Process()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        PreviousPosition = Position;
        while (Pending.Count > 0)
        {
            var e = Pending.Dequeue();
            switch (e.Kind)
            {
                case Kind.Press:
                    if (IsDown) break; // one finger: a second press while held is ignored
                    Position = e.Point;
                    PreviousPosition = e.Point;
                    IsDown = true;
                    PressedThisFrame = true;
                    bool overUi = UI.UiPointer.HandlePress(e.Point);
                    Pressed?.Invoke(e.Point, overUi);
                    break;
                case Kind.Move:
                    Position = e.Point;
                    UI.UiPointer.HandleMove(e.Point);
                    Moved?.Invoke(e.Point);
                    break;
                case Kind.Release:
                    if (!IsDown) break;
                    Position = e.Point;
                    IsDown = false;
                    ReleasedThisFrame = true;
                    UI.UiPointer.HandleRelease(e.Point);
                    Released?.Invoke(e.Point);
                    break;
            }
        }
        UI.UiPointer.HandleHold();
    }

    /// <summary>Lets go of a held finger without a release point (focus lost, window closed).</summary>
    public static void Cancel()
    {
        if (IsDown) Release(Position);
    }

    static Finger() => StaticReset.Register(Reset);

    private static void Reset()
    {
        Pending.Clear();
        IsDown = false;
        PressedThisFrame = ReleasedThisFrame = false;
        Position = PreviousPosition = Vector2.Zero;
        Pressed = null;
        Moved = null;
        Released = null;
    }
}
