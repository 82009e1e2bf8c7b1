using System.Diagnostics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game;
using Kestrix.Game.Data;
using Kestrix.Game.Play;

namespace Kestrix.Bench;

/// <summary>
/// How the cost grows with the board, headless: for boards of 8 to 64 cells a side cut into shapes of 3 to 6
/// cubes, the start of the level as a player waits for it (from the reload into play to the end of its second
/// frame, by which the physics has taken in every box; median of several), CreateLevel alone, the managed heap
/// and the process's resident memory right after the start, and a frame of play while the last shape is
/// dragged over the board with every other one placed.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public string Name => "scale";

    public void Run(BenchContext ctx)
    {
        int builds = ctx.Quick ? 1 : 3;
        foreach (var board in ScaleLevels.Boards)
        {
            RunBoard(ctx, board, builds);
        }
    }

    // Its own frame, so that nothing of one board (the level creator a local held) lives on into the next
    // board's heap and resident figures.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunBoard(BenchContext ctx, ScaleBoard board, int builds)
    {
        string side = board.Name;
        // What the boards before this one left committed goes back to the system first: the resident figure is
        // this board's.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var level = ScaleLevels.Board(board);
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-scale-" + Guid.NewGuid().ToString("N"));
        using (var host = Boot(dir, level))
        {
            // The first start of the run pays for the JIT; it is not counted.
            if (!_warm) Start(host);
            _warm = true;
            var starts = new double[builds];
            var creates = new double[builds];
            for (int i = 0; i < builds; i++)
            {
                creates[i] = CreateOnly(host, level);
                starts[i] = Start(host);
            }
            ctx.Report($"scale_shapes_{side}", level.blockDatas.Count, "shapes");
            ctx.Report($"scale_build_ms_{side}", Median(starts), "ms");
            ctx.Report($"scale_create_level_ms_{side}", Median(creates), "ms");
            ctx.Report($"scale_build_alloc_mb_{side}", _lastStartAllocated, "MiB");
            ctx.Report($"scale_build_collections_{side}", _lastStartCollections, "collections");
            ctx.Report($"scale_heap_mb_{side}", GC.GetTotalMemory(true) / (1024.0 * 1024.0), "MiB");
            using (var self = Process.GetCurrentProcess())
                ctx.Report($"scale_rss_mb_{side}", self.WorkingSet64 / (1024.0 * 1024.0), "MiB");

            var creator = LevelCreator.Instance ?? throw new InvalidOperationException("scale bench: no level in the scene");
            if (creator.shapes.Count != level.blockDatas.Count) throw new InvalidOperationException($"scale bench: {level.name} did not start");
            var held = ScaleLevels.PlaceAllButLastAndPick(creator, host.Step);
            int frame = 0;
            var (ms, bytes) = ctx.Measure(() =>
            {
                ScaleLevels.Sweep(frame++, held);
                host.Step();
            }, ctx.Quick ? 60 : 600, warmup: ctx.Quick ? 30 : 120);
            ctx.Report($"scale_drag_ms_{side}", ms, "ms");
            ctx.Report($"scale_drag_awake_bodies_{side}", Kestrix.Engine.Physics.Physics.AwakeBodyCount, "bodies");
            ctx.Report($"scale_drag_alloc_{side}", bytes, "bytes");
            Kestrix.Engine.Input.Finger.Release(Kestrix.Engine.Input.Finger.Position);
            host.Step();
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The game on the home screen of a fresh data folder, with <paramref name="level"/> as its only level.</summary>
    private static HeadlessHost Boot(string dir, LevelTemplate level)
    {
        var host = new HeadlessHost(dir, BenchPaths.Content());
        Application.ReachabilityProbe = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Prefs.SetInt(StoredKeys.CurrentLevelKey, 1);
        Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
        Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
        Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
        void Inject(GameOptions _)
        {
            LevelCreator.levelCollection = new LevelCollection { levelTemplates = new List<LevelTemplate> { level } };
            LevelCreator.isLoadLevel = true;
        }
        GameBoot.Starting += Inject;
        try { GameBoot.Start(new GameOptions()); }
        finally { GameBoot.Starting -= Inject; }
        host.Step();
        return host;
    }

    private static bool _warm;

    // What the last start allocated and how many collections it ran into: most of a big board's start was the
    // collector's, copying what the build had just made.
    private static double _lastStartAllocated;
    private static int _lastStartCollections;

    /// <summary>The level started from the home screen: the reload into play and the level's first two frames, in ms.</summary>
    private static double Start(HeadlessHost host)
    {
        Reload(host, force: false);
        // The home screen's first frame builds its own level behind the screen: a player waits for that at the
        // launch, not when Play is pressed.
        host.Step();
        GC.Collect();
        int gcs = GC.CollectionCount(0);
        long bytes = GC.GetTotalAllocatedBytes(true);
        long start = Stopwatch.GetTimestamp();
        Reload(host, force: true);
        host.Step();
        host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _lastStartAllocated = (GC.GetTotalAllocatedBytes(true) - bytes) / (1024.0 * 1024.0);
        _lastStartCollections = GC.CollectionCount(0) - gcs;
        return ms;
    }

    /// <summary>One CreateLevel on a freshly reloaded home scene, in ms.</summary>
    private static double CreateOnly(HeadlessHost host, LevelTemplate level)
    {
        Reload(host, force: false);
        var creator = LevelCreator.Instance ?? throw new InvalidOperationException("scale bench: no level creator");
        GC.Collect();
        long start = Stopwatch.GetTimestamp();
        if (!creator.CreateLevel(level)) throw new InvalidOperationException($"scale bench: {level.name} did not build");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Reload(HeadlessHost host, bool force)
    {
        LevelCreator.ForcePlay = force;
        Kestrix.Game.Foundation.Events.OnReloadGame();
        SceneManager.ReloadScene();
        host.Step();
    }

    private static double Median(double[] values)
    {
        var s = values.Order().ToArray();
        return s[s.Length / 2];
    }
}
