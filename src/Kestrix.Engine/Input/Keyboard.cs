namespace Kestrix.Engine.Input;

/// <summary>The keys the game answers to.</summary>
public enum Key
{
    Escape,
    Enter,
    H,
}

/// <summary>
/// Key presses of the frame. Backends and tests feed presses; the engine takes them in once a frame, before
/// the updates, so every component sees the same presses during that frame.
/// </summary>
public static class Keyboard
{
    private static readonly Queue<Key> Pending = new();
    private static readonly bool[] Down = new bool[Enum.GetValues<Key>().Length];

    static Keyboard() => StaticReset.Register(Reset);

    public static void Press(Key key) => Pending.Enqueue(key);

    /// <summary>True during the frame in which <paramref name="key"/> went down.</summary>
    public static bool WasPressed(Key key) => Down[(int)key];

    internal static void Process()
    {
        Array.Clear(Down);
        while (Pending.Count > 0) Down[(int)Pending.Dequeue()] = true;
    }

    private static void Reset()
    {
        Pending.Clear();
        Array.Clear(Down);
    }
}
