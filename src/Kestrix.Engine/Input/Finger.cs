using System.Numerics;

namespace Kestrix.Engine.Input;

/// <summary>
/// The one finger: the mouse's left button or the first touch. Screen points are window pixels with the
/// origin at the lower-left corner and +y up. Backends and tests feed it; the engine reads it once a frame.
/// Every press and release fed is seen, in order, but a frame carries at most one change of the finger's
/// state: a press and release fed within one frame (a quick tap, a touchpad's tap-to-click) become a press
/// in this frame and a release in the next, so the UI, the selection layer and anything polling
/// <see cref="IsDown"/> in Update all see the finger down for one frame.
/// </summary>
public static class Finger
{
    private enum Kind { Press, Move, Release, Scroll }
    private readonly record struct Event(Kind Kind, Vector2 Point, Vector2 Delta);

    private static readonly Queue<Event> Pending = new();

    /// <summary>
    /// Whether the platform may report more than one touch. The engine follows one finger either way; the
    /// game switches this off at start-up so a second finger on the glass never reaches it.
    /// </summary>
    public static bool MultiTouchEnabled { get; set; } = true;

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

    /// <summary>Events waiting for a later frame (tests, diagnostics).</summary>
    public static int PendingCount => Pending.Count;

    public static void Press(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Press, screenPoint, default));
    public static void MoveTo(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Move, screenPoint, default));
    public static void Release(Vector2 screenPoint) => Pending.Enqueue(new Event(Kind.Release, screenPoint, default));

    /// <summary>A turn of the mouse wheel at a screen point, in notches (+y away from the user, +x right); the finger does not move.</summary>
    public static void Scroll(Vector2 screenPoint, Vector2 notches)
    {
        if (notches != Vector2.Zero) Pending.Enqueue(new Event(Kind.Scroll, screenPoint, notches));
    }

    /// <summary>Applies queued events in order, up to the second change of state; the UI pointer layer sees each first.</summary>
    internal static void Process()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        PreviousPosition = Position;
        while (Pending.Count > 0)
        {
            var e = Pending.Peek();
            bool changes = e.Kind == Kind.Press ? !IsDown : e.Kind == Kind.Release && IsDown;
            if (changes && (PressedThisFrame || ReleasedThisFrame)) break; // the next frame takes it
            Pending.Dequeue();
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
                case Kind.Scroll:
                    UI.UiPointer.HandleScroll(e.Point, e.Delta);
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
        MultiTouchEnabled = true;
        PressedThisFrame = ReleasedThisFrame = false;
        Position = PreviousPosition = Vector2.Zero;
        Pressed = null;
        Moved = null;
        Released = null;
    }
}
