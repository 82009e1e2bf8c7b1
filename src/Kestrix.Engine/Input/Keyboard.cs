namespace Kestrix.Engine.Input;

/// <summary>
/// Key presses of the frame. Backends and tests feed presses; the engine applies them at the start of the
/// next frame, so <see cref="WasPressed"/> is true for exactly one frame per press. A held key that repeats
/// is fed as one press per repeat. A reader that acts on a press can <see cref="Consume"/> it, so readers
/// after it in the frame no longer see it.
/// <para>
/// Keys go to the topmost thing that takes them and never past it: while something that covers the whole
/// window holds the keyboard (<see cref="Hold"/>: a full-screen ad, a system dialog), and for the moment a
/// screen or popup takes to come in (<see cref="UI.UiLayer.IsSettling"/>), presses reach nobody.
/// </para>
/// </summary>
public static class Keyboard
{
    private static readonly HashSet<Key> Pending = new();
    private static readonly HashSet<Key> PendingShifted = new();
    private static readonly HashSet<Key> ThisFrame = new();
    private static readonly HashSet<Key> ShiftedThisFrame = new();
    private static readonly List<object> Holders = new();
    private static readonly HashSet<Key> HolderFrame = new();

    static Keyboard() => StaticReset.Register(Reset);

    public static void Press(Key key) => Pending.Add(key);

    /// <summary>A press made while Shift was held (Shift+Tab goes backwards).</summary>
    public static void PressShifted(Key key)
    {
        Pending.Add(key);
        PendingShifted.Add(key);
    }

    /// <summary><paramref name="owner"/> covers everything: no key reaches the game until it lets go.</summary>
    public static void Hold(object owner)
    {
        if (!Holders.Contains(owner)) Holders.Add(owner);
    }

    public static void Release(object owner) => Holders.Remove(owner);

    /// <summary>Something holds the keyboard.</summary>
    public static bool IsHeld => Holders.Count > 0;

    /// <summary>This frame's press, for the topmost holder only: what covers the window answers the keys itself.</summary>
    public static bool WasPressedFor(object owner, Key key) =>
        Holders.Count > 0 && ReferenceEquals(Holders[^1], owner) && HolderFrame.Contains(key);

    /// <summary>Presses dropped because the keyboard was held or a screen was coming in.</summary>
    public static int DroppedPresses { get; private set; }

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
        ShiftedThisFrame.Clear();
        HolderFrame.Clear();
        if (Holders.Count > 0)
        {
            HolderFrame.UnionWith(Pending);
            DroppedPresses += Pending.Count;
        }
        else if (UI.UiLayer.IsSettling) DroppedPresses += Pending.Count;
        else
        {
            ThisFrame.UnionWith(Pending);
            ShiftedThisFrame.UnionWith(PendingShifted);
        }
        Pending.Clear();
        PendingShifted.Clear();
    }

    private static void Reset()
    {
        Holders.Clear();
        HolderFrame.Clear();
        DroppedPresses = 0;
        Pending.Clear();
        PendingShifted.Clear();
        ThisFrame.Clear();
        ShiftedThisFrame.Clear();
    }
}
