using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Soak;

/// <summary>
/// Leak hunting for long runs. Between the old scene's teardown and the next build only what outlives scenes
/// is alive, so after a full collection every reload should leave the same objects, handlers, tweens and GPU
/// buffers behind (kept assets may add theirs on first draw); each reload logs them with the managed heap,
/// and names what came and went on the GPU. The heap after the first <see cref="EarlyLevel"/> wins is kept to
/// compare with the end of the run.
/// </summary>
public static class SoakReport
{
    public const int EarlyLevel = 20;
    /// <summary>
    /// Levels won before the counts are expected to hold still: kept objects made on first use (the review
    /// dialog after the third level, the ad overlay) appear on the first levels.
    /// </summary>
    public const int WarmLevels = 5;

    public static int Reloads { get; private set; }
    public static Snapshot? First { get; private set; }
    public static Snapshot? Last { get; private set; }
    /// <summary>
    /// Kept services run short waits of their own (an ad loading, an interstitial's wait), so timers and
    /// routines come and go between reloads; a leak grows them past this.
    /// </summary>
    public const int TransientLimit = 8;
    /// <summary>Reloads on each side of a point whose heaps are taken together: one reload's heap depends on the level just left.</summary>
    public const int HeapWindow = 10;

    private static readonly List<(int Wins, long Heap)> Heaps = new();
    private static List<string> _gpu = new();
    /// <summary>Reloads whose counts differed from the one before, once warm.</summary>
    public static int Changes { get; private set; }

    public readonly record struct Snapshot(LiveCounts Engine, int Subscribers, long Heap)
    {
        /// <summary>The same objects, handlers, tweens, bodies and GPU buffers, and no runaway timers or routines.</summary>
        public bool SameCounts(Snapshot o) =>
            Steady(Engine, Engine.Cached != o.Engine.Cached) == Steady(o.Engine, Engine.Cached != o.Engine.Cached) && Subscribers == o.Subscribers
            && Engine.Timers + Engine.Routines <= TransientLimit;

        // Timers and routines come and go; GPU buffers may grow with a newly cached asset, and a kept asset's
        // buffer goes up the first time it is drawn: what must hold is the scene's share.
        private static LiveCounts Steady(LiveCounts c, bool newAsset) =>
            c with
            {
                Timers = 0, Routines = 0, Cached = 0, KeptMeshes = 0, KeptTextures = 0,
                Meshes = newAsset ? 0 : c.Meshes - c.KeptMeshes, Textures = newAsset ? 0 : c.Textures - c.KeptTextures,
            };
        public override string ToString() => $"{Engine} subscribers={Subscribers} heap={Heap / 1024} KB";
    }

    static SoakReport() => StaticReset.Register(ResetStatics);

    public static void ResetStatics()
    {
        Reloads = Changes = 0;
        First = Last = null;
        Heaps.Clear();
        _gpu = new List<string>();
    }

    public static void Install() => SceneManager.SceneUnloaded += OnUnloaded;

    public static Snapshot Take()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(false);
        return new Snapshot(LiveCounts.Take(), Foundation.Events.TotalSubscribers, heap);
    }

    private static void OnUnloaded()
    {
        var now = Take();
        Reloads++;
        if (Last is { } before && AutoplayCounts.wins > WarmLevels && !now.SameCounts(before))
        {
            Changes++;
            Log.Error($"soak: reload {Reloads} left {now.Engine} subscribers={now.Subscribers}, the one before {before.Engine} subscribers={before.Subscribers}");
        }
        if (AutoplayCounts.wins > WarmLevels)
        {
            First ??= now;
            Last = now;
        }
        Heaps.Add((AutoplayCounts.wins, now.Heap));
        Log.Info($"soak: reload {Reloads} after {AutoplayCounts.wins} level(s) won: {now}");
        var gpu = Kestrix.Engine.Rendering.Renderer.Backend.GpuResourceNames().Order(StringComparer.Ordinal).ToList();
        if (GpuChange(_gpu, gpu) is { Length: > 0 } change) Log.Info($"soak: on the GPU since the reload before: {change}");
        _gpu = gpu;
    }

    /// <summary>What came ("+name") and went ("-name") between two sorted lists of GPU resources; empty when they hold the same.</summary>
    public static string GpuChange(IReadOnlyList<string> before, IReadOnlyList<string> after)
    {
        var left = before.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        var parts = new List<string>();
        foreach (var g in after.GroupBy(n => n))
        {
            int was = left.GetValueOrDefault(g.Key);
            left.Remove(g.Key);
            for (int i = was; i < g.Count(); i++) parts.Add("+" + g.Key);
            for (int i = g.Count(); i < was; i++) parts.Add("-" + g.Key);
        }
        foreach (var (name, n) in left)
            for (int i = 0; i < n; i++) parts.Add("-" + name);
        return string.Join(", ", parts.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Median heap of the reloads around the <see cref="EarlyLevel"/>-th win against the median of the last
    /// ones; null before the run got that far.
    /// </summary>
    public static (long Early, long Late, double Percent)? HeapGrowth()
    {
        int at = Heaps.FindIndex(h => h.Wins >= EarlyLevel);
        if (at < 0) return null;
        var early = Median(Heaps.Skip(System.Math.Max(0, at - HeapWindow)).Take(HeapWindow * 2));
        var late = Median(Heaps.Skip(System.Math.Max(0, Heaps.Count - HeapWindow * 2)));
        return (early, late, 100.0 * (late - early) / early);
    }

    private static long Median(IEnumerable<(int Wins, long Heap)> heaps)
    {
        var sorted = heaps.Select(h => h.Heap).Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The closing lines of a run: heap growth since the early level and whether the counts held.</summary>
    public static void Summarize()
    {
        var end = Take();
        Log.Info($"soak: end after {Reloads} reload(s), {AutoplayCounts.wins} level(s) won: {end}");
        if (HeapGrowth() is { } g)
            Log.Notice($"soak: heap around level {EarlyLevel} {g.Early / 1024} KB, over the last {HeapWindow * 2} reloads {g.Late / 1024} KB ({g.Percent:+0.0;-0.0} %)");
        Log.Notice(Changes == 0 ? "soak: live counts the same after every reload" : $"soak: live counts changed on {Changes} reload(s)");
    }
}
