namespace Kestrix.Game;

/// <summary>
/// The game's process-wide state (bus lists, singleton instances, navigation state) lives in statics, as a
/// reload must keep it. Tests start each scenario from a clean slate through <see cref="ResetAll"/>.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset step (called from a subsystem's static setup).</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
