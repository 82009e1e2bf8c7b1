namespace Kestrix.Engine;

/// <summary>
/// The one list of resets for process-wide state. A class with static state that a new process would see
/// fresh registers its reset where that state is declared, in its static constructor:
/// <c>static Foo() => StaticReset.Register(Reset);</c>. A static constructor runs on the class's first use,
/// so a class nobody has touched yet is still fresh and has nothing to reset; one that was touched has
/// registered. A host resets the list before it starts a game, and tests start each scenario from it.
/// A reset puts back exactly what the declarations give; state another class installs from outside (a hook,
/// a subscriber) is that other class's to reset, since its own static constructor will not run again.
/// </summary>
public static class StaticReset
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset; call it once per class, from its static constructor.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Resets registered so far (diagnostics, tests).</summary>
    public static int Count
    {
        get { lock (Resets) return Resets.Count; }
    }

    /// <summary>
    /// Destroys every live object first (their OnDestroy may still touch statics), then runs every reset in the
    /// order the classes were first used. A class first touched by a reset registers and is already fresh.
    /// </summary>
    public static void ResetAll()
    {
        Lifecycle.DestroyAllNow();
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
