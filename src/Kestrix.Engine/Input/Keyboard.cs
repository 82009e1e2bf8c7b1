namespace Kestrix.Engine.Input;

/// <summary>Keys the game reads; a backend maps its own key codes onto these.</summary>
public enum Key
{
    H,
    Escape,
    Enter,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    S,
}

/// <summary>
/// Key presses of the frame. Backends and tests feed presses; the engine applies them at the start of the
/// next frame, so <see cref="WasPressed"/> is true for exactly one frame per press. A held key that repeats
/// is fed as one press per repeat. A reader that acts on a press can <see cref="Consume"/> it, so readers
/// after it in the frame no longer see it.
/// </summary>
public static class Keyboard
{
    private static readonly HashSet<Key> Pending = new();
    private static readonly HashSet<Key> PendingShifted = new();
    private static readonly HashSet<Key> ThisFrame = new();
    private static readonly HashSet<Key> ShiftedThisFrame = new();

    static Keyboard() => StaticReset.Register(Reset);

    public static void Press(Key key) => Pending.Add(key);

    /// <summary>A press made while Shift was held (Shift+Tab goes backwards).</summary>
    public static void PressShifted(Key key)
    {
        Pending.Add(key);
        PendingShifted.Add(key);
    }

    public static bool WasPressed(Key key) => ThisFrame.Contains(key);

    /// <summary>Pressed this frame with Shift held.</summary>
    public static bool WasPressedShifted(Key key) => ThisFrame.Contains(key) && ShiftedThisFrame.Contains(key);

    /// <summary>Takes this frame's press of <paramref name="key"/>: true when there was one nobody took yet.</summary>
    public static bool Consume(Key key)
    {
        ShiftedThisFrame.Remove(key);
        return ThisFrame.Remove(key);
    }

    internal static void Process()
    {
        ThisFrame.Clear();
        ThisFrame.UnionWith(Pending);
        ShiftedThisFrame.Clear();
        ShiftedThisFrame.UnionWith(PendingShifted);
        Pending.Clear();
        PendingShifted.Clear();
    }

    private static void Reset()
    {
        Pending.Clear();
        PendingShifted.Clear();
        ThisFrame.Clear();
        ShiftedThisFrame.Clear();
    }
}
