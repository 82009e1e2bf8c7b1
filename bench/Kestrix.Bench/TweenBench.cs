/*
 * Measures the time and allocation of one frame while 1,000 movers loop their sequences on a
 * headless host: the scene is loaded first, the movers are then started, and BenchContext.Measure
 * steps the host.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Game.Foundation;

namespace Kestrix.Bench;

/// <summary>1,000 objects, each with a running endless tween sequence, stepped frame by frame.</summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tweens";

    private sealed class Mover : Node
    {
        /// <summary>
        /// Move durations run from 1 to 1.6 by i % 7, so the sequences don't all turn round in the
        /// same frame: i = 9 gives 1.2 and the target (9, 9, 0).
        /// </summary>
        public void Begin(int i) =>
            Sequence(Move(1 + i % 7 * 0.1, new Vector3(i % 10, i % 13, 0)), Scale(0.5, 1.2), Delay(0.1), Loops(-1, Kestrix.Engine.Tweening.LoopType.Yoyo));
    }

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dir);
        host.Load("bench", () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("mover" + i);
                go.AddComponent<Mover>();
            }
        });
        int n = 0;
        // n++ is evaluated only for a root that has a Mover, so other roots leave no gap in the
        // indices.
        foreach (var root in EngineLoop.Roots)
            root.GetComponent<Mover>()?.Begin(n++);
        int frames = ctx.Quick ? 120 : 2000;
        var (ms, bytes) = ctx.Measure(host.Step, frames, warmup: ctx.Quick ? 30 : 300);
        ctx.Report("tweens_1000_frame_time", ms, "ms");
        ctx.Report("tweens_1000_frame_alloc", bytes, "bytes");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
