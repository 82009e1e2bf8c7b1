using System.Collections;

namespace Kestrix.Engine.Timing;

/// <summary>Runs every routine once per frame, after the updates.</summary>
public static class Routines
{
    private static readonly OwnedTickList<Routine> Active = new();

    public static Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The first step runs at once, like a call, up to the first yield.
        if (r.Step()) Active.Add(r);
        return r;
    }

    public static void StopAll(Component owner) => Active.StopAll(owner);

    public static int Count => Active.Count;

    internal static void Tick() => Active.Tick();

    static Routines() => StaticReset.Register(Reset);

    private static void Reset() => Active.Reset();
}
