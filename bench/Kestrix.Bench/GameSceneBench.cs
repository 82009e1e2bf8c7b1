using System.Diagnostics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;

namespace Kestrix.Bench;

/// <summary>
/// The real game scene on the shipped level with the most cubes, in a window of one size with no frame cap:
/// whole-frame times (median and 99th percentile) and draw calls as the game draws it (merged meshes, one
/// material per colour), then with every cube drawn on its own, then with a new material for every cube.
/// </summary>
public sealed class GameSceneBench : IBenchmark
{
    private readonly int _width, _height;
    private readonly string _prefix;

    public GameSceneBench(int width, int height)
    {
        _width = width;
        _height = height;
        _prefix = $"scene_{width}x{height}_";
    }

    public string Name => $"scene-{_width}x{_height}";

    private static readonly string[] Variants = { "merged", "per_cube", "material_per_cube" };

    private IEnumerable<string> Figures() =>
        Variants.SelectMany(v => new[] { "frame_median_ms", "frame_p99_ms", "draw_calls", "timed_collections" }.Select(f => $"{_prefix}{v}_{f}"))
            .Append($"{_prefix}load_average");

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, Name, _prefix, Figures().ToList(), Measure);

    private void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("scene bench", _width, _height);
        using var window = opened;
        using var renderer = drawer;
        var input = new RaylibInput();
        string dir = WindowBench.PlayLargestShippedLevel(window);
        var frame = new FrameLoop(window, renderer, input);
        for (int i = 0; i < WindowBench.SettleFrames; i++) frame.Step();
        var creator = LevelCreator.Instance ?? throw new InvalidOperationException("scene bench: no level run in the scene");
        int frames = ctx.Quick ? 60 : 600;
        // The frames are timed on whatever else the machine runs: a software rasteriser's threads wait on every
        // busy core, so the tail of the figures grows with the load.
        if (LoadAverage() is { } load) ctx.Report($"{_prefix}load_average", load, "runnable");
        else ctx.Skip($"{_prefix}load_average", "no /proc/loadavg");

        Report(ctx, "merged", frame.Time(frames), renderer.DrawCalls, frame.Collections);

        // The naive way: the merged meshes off, each cube's own renderer on.
        var combiners = creator.shapes.Select(s => s.blockRuntimeCombiner).Append(creator.boardCombine)
            .Where(c => c != null && c.GameObject.ActiveInHierarchy && c.Renderer.Enabled).Select(c => c!).ToList();
        var cubes = new List<MeshRenderer>();
        foreach (var c in combiners)
        {
            c.Renderer.Enabled = false;
            foreach (var t in c.Targets)
                if (t.GetComponent<MeshRenderer>() is { } r)
                {
                    r.Enabled = true;
                    cubes.Add(r);
                }
        }
        Report(ctx, "per_cube", frame.Time(frames), renderer.DrawCalls, frame.Collections);

        // And no shared table: a material of its own for every cube.
        foreach (var r in cubes)
            if (r.Material != null) r.Material = new Material(r.Material);
        Report(ctx, "material_per_cube", frame.Time(frames), renderer.DrawCalls, frame.Collections);

        Log.Close();
        StaticReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private void Report(BenchContext ctx, string variant, double[] times, int drawCalls, int collections)
    {
        Array.Sort(times);
        ctx.Report($"{_prefix}{variant}_frame_median_ms", Percentile(times, 0.5), "ms");
        ctx.Report($"{_prefix}{variant}_frame_p99_ms", Percentile(times, 0.99), "ms");
        ctx.Report($"{_prefix}{variant}_draw_calls", drawCalls, "calls");
        // A collection inside the timed frames would be the bench's own stall, not the scene's.
        ctx.Report($"{_prefix}{variant}_timed_collections", collections, "collections");
    }

    /// <summary>The machine's one-minute load average, or null where the system does not say.</summary>
    internal static double? LoadAverage()
    {
        try
        {
            string first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The value at rank <paramref name="q"/> of sorted <paramref name="sorted"/> (nearest rank).</summary>
    public static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Whole frames as the game host runs them: poll, tick, draw, present.</summary>
    internal sealed class FrameLoop(RaylibWindow window, RaylibRenderer renderer, RaylibInput input)
    {
        public void Step()
        {
            window.PollEvents();
            input.Poll();
            EngineLoop.Tick(1f / 60f);
            renderer.RenderFrame();
            window.Present();
        }

        /// <summary>Garbage collections (all generations) during the last <see cref="Time"/>.</summary>
        public int Collections { get; private set; }

        /// <summary>Wall time of each of <paramref name="count"/> frames, in ms, after a short warm-up.</summary>
        public double[] Time(int count)
        {
            for (int i = 0; i < 30; i++) Step();
            var times = new double[count];
            int before = GC.CollectionCount(0);
            for (int i = 0; i < count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Collections = GC.CollectionCount(0) - before;
            return times;
        }
    }
}
