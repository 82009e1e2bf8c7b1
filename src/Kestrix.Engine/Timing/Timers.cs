/*
 * Keeps started timers in one static list: Start only builds and adds a timer, and Tick, Count and
 * StopAll pass straight to the list. The static constructor registers Reset with StaticReset.
 */
namespace Kestrix.Engine.Timing;

public static class Timers
{
    private static readonly OwnedTickList<RepeatingTimer> Active = new();

    public static RepeatingTimer Start(Component? owner, Action action, float firstDelay, float interval, bool unscaled = false)
    {
        var t = new RepeatingTimer(owner, action, firstDelay, interval, unscaled);
        Active.Add(t);
        return t;
    }

    public static void StopAll(Component owner) => Active.StopAll(owner);

    public static int Count => Active.Count;

    internal static void Tick() => Active.Tick();

    static Timers() => StaticReset.Register(Reset);

    private static void Reset() => Active.Reset();
}
