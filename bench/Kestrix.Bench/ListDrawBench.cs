using System.Diagnostics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Bench;

/// <summary>
/// The scrolling script of <see cref="ListScrollBench"/>, drawn: the list in a 540 x 960 window with no
/// frame cap, frame time (tick, draw, swap) and the bytes allocated per frame by the tick and the draw.
/// Needs a display: without one it runs itself again under xvfb-run, or reports "skipped".
/// </summary>
public sealed class ListDrawBench : IBenchmark
{
    private static readonly string[] Figures = { "list_draw_frame_ms", "list_draw_alloc_bytes_per_frame" };

    public string Name => "list-draw";

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, "list-draw", "list_draw_", Figures, Measure);

    private static void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("list bench");
        using var window = opened;
        using var renderer = drawer;
        var driver = ListScrollBench.Build();
        void Frame()
        {
            window.PollEvents();
            driver.Step();
            EngineLoop.Tick(1f / 60f);
            renderer.RenderFrame();
            window.Present();
        }
        // Warm: every cell number drawn once, so each label's layout exists.
        for (int i = 0; i < ListScrollBench.Driver.Period * 3; i++) Frame();
        int frames = ctx.Quick ? 240 : 2400;
        long bytes = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.PollEvents();
            driver.Step();
            EngineLoop.Tick(1f / 60f);
            renderer.RenderFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            window.Present();
        }
        wall.Stop();
        ctx.Report("list_draw_frame_ms", wall.Elapsed.TotalMilliseconds / frames, "ms");
        ctx.Report("list_draw_alloc_bytes_per_frame", bytes / (double)frames, "bytes");
        StaticReset.ResetAll();
    }
}
