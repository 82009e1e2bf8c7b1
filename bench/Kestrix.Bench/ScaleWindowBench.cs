using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;

namespace Kestrix.Bench;

/// <summary>
/// The scale boards in a window of 1080 x 1920 with no frame cap: whole frames (median and 99th percentile) and
/// draw calls (the most in any of those frames) while the last shape is dragged over the board with every other
/// one placed. One board per run
/// under xvfb-run, each in a window of its own.
/// </summary>
internal sealed class ScaleWindowBench : IBenchmark
{
    private readonly ScaleBoard _board;
    private readonly string _side;

    public ScaleWindowBench(ScaleBoard board)
    {
        _board = board;
        _side = board.Name;
    }

    public string Name => $"scale-window-{_side}";

    private string[] Figures() =>
    [
        $"scale_render_p50_ms_{_side}_1080x1920", $"scale_render_p99_ms_{_side}_1080x1920", $"scale_draw_calls_{_side}",
        $"scale_mesh_draw_calls_{_side}", $"scale_render_load_average_{_side}",
    ];

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, Name, "", Figures(), Measure);

    private void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("scale bench", 1080, 1920);
        using var window = opened;
        using var renderer = drawer;
        var frame = new GameSceneBench.FrameLoop(window, renderer, new RaylibInput());
        var level = ScaleLevels.Board(_board);
        string dir = WindowBench.PlayLevel(window, level, toPlace: true);
        for (int i = 0; i < 5; i++) frame.Step();
        var creator = LevelCreator.Instance ?? throw new InvalidOperationException("scale bench: no level run in the scene");
        // For comparing the drawing before and after a change of the renderer, pixel by pixel; and for looking at
        // the last shape in the tray and held.
        string? shots = Environment.GetEnvironmentVariable("KESTRIX_BENCH_SHOTS") is { Length: > 0 } dir0 ? dir0 : null;
        var held = ScaleLevels.PlaceAllButLastAndPick(creator, frame.Step, shots == null ? null : () => renderer.SaveScreenshot(Path.Combine(shots, $"scale-{_side}-tray.png")));
        for (int i = 0; i < 5; i++) frame.Step();
        if (shots != null) renderer.SaveScreenshot(Path.Combine(shots, $"scale-{_side}.png"));
        int n = 0;
        for (int i = 0; i < 60; i++)
        {
            ScaleLevels.Sweep(n++, held);
            frame.Step();
        }
        if (shots != null) renderer.SaveScreenshot(Path.Combine(shots, $"scale-{_side}-drag.png"));
        int count = ctx.Quick ? 60 : 600;
        var times = new double[count];
        // The most in any timed frame: whether a cross shows depends on where the sweep stands, not on the board.
        int calls = 0, meshCalls = 0;
        for (int i = 0; i < count; i++)
        {
            ScaleLevels.Sweep(n++, held);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            frame.Step();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            calls = Math.Max(calls, renderer.DrawCalls);
            meshCalls = Math.Max(meshCalls, renderer.MeshDrawCalls);
        }
        Array.Sort(times);
        ctx.Report($"scale_render_p50_ms_{_side}_1080x1920", GameSceneBench.Percentile(times, 0.5), "ms");
        ctx.Report($"scale_render_p99_ms_{_side}_1080x1920", GameSceneBench.Percentile(times, 0.99), "ms");
        ctx.Report($"scale_draw_calls_{_side}", calls, "calls");
        ctx.Report($"scale_mesh_draw_calls_{_side}", meshCalls, "calls");
        if (GameSceneBench.LoadAverage() is { } load) ctx.Report($"scale_render_load_average_{_side}", load, "runnable");
        else ctx.Skip($"scale_render_load_average_{_side}", "no /proc/loadavg");
        Finger.Release(Finger.Position);
        frame.Step();

        Log.Close();
        StaticReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
