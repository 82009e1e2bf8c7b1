namespace Kestrix.Engine.Input;

/// <summary>Keys the game reads; a backend maps its own key codes onto these.</summary>
public enum Key
{
    H,
    Escape,
    Enter,
    Space,
}

/// <summary>
/// Key presses of the frame. Backends and tests feed presses; the engine applies them at the start of the
/// next frame, so <see cref="WasPressed"/> is true for exactly one frame per press.
/// </summary>
public static class Keyboard
{
    private static readonly HashSet<Key> Pending = new();
    private static readonly HashSet<Key> ThisFrame = new();

    static Keyboard() => StaticReset.Register(Reset);

    public static void Press(Key key) => Pending.Add(key);

    public static bool WasPressed(Key key) => ThisFrame.Contains(key);

    internal static void Process()
    {
        ThisFrame.Clear();
        ThisFrame.UnionWith(Pending);
        Pending.Clear();
    }

    private static void Reset()
    {
        Pending.Clear();
        ThisFrame.Clear();
    }
}
