using Kestrix.Engine;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Bench;

/// <summary>
/// The real play scene on the shipped level with the most cubes, in a 540 x 960 window, with the colour
/// symbols off and on: frame time, draw calls and triangles of both. "--only symbols" runs it alone.
/// </summary>
public sealed class SymbolsBench : IBenchmark
{
    private static readonly string[] Figures =
    {
        "render_symbols_off_frame_ms", "render_symbols_on_frame_ms", "render_symbols_frame_ratio",
        "render_symbols_off_draw_calls", "render_symbols_on_draw_calls", "render_symbols_triangle_ratio",
    };

    public string Name => "render symbols";

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, "render symbols", "render_symbols_", Figures, Measure);

    private static void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("symbols bench");
        using var window = opened;
        using var renderer = drawer;
        RenderBench.WindowInput = new RaylibInput();
        string dir = WindowBench.PlayLargestShippedLevel(window);
        // Every shape falls into the tray and comes to rest.
        for (int i = 0; i < 600; i++) RenderBench.Frame(window, renderer);
        // Short rounds of off and on in turn, the order swapped every round, and medians over the rounds: a
        // neighbour's load that comes and goes falls on both sides alike and cannot carry the figure.
        int rounds = ctx.Quick ? 3 : 21, perRound = ctx.Quick ? 30 : 60;
        var offFrames = new List<double>();
        var onFrames = new List<double>();
        var ratios = new List<double>();
        int offCalls = 0, onCalls = 0;
        for (int round = 0; round < rounds; round++)
        {
            double off = 0, on = 0;
            foreach (bool symbols in round % 2 == 0 ? OffOn : OnOff)
            {
                Kestrix.Game.Play.ColourSymbols.Set(symbols);
                var m = RenderBench.Frames(window, renderer, perRound);
                if (symbols) { on = m.Frame; onCalls = Math.Max(onCalls, m.Calls); }
                else { off = m.Frame; offCalls = Math.Max(offCalls, m.Calls); }
            }
            offFrames.Add(off);
            onFrames.Add(on);
            ratios.Add(on / off);
        }
        ctx.Report("render_symbols_off_frame_ms", Median(offFrames), "ms");
        ctx.Report("render_symbols_on_frame_ms", Median(onFrames), "ms");
        ctx.Report("render_symbols_frame_ratio", Median(ratios), "x");
        ctx.Report("render_symbols_off_draw_calls", offCalls, "calls");
        ctx.Report("render_symbols_on_draw_calls", onCalls, "calls");
        Kestrix.Game.Play.ColourSymbols.Set(true);
        long on3 = Triangles();
        Kestrix.Game.Play.ColourSymbols.Set(false);
        ctx.Report("render_symbols_triangle_ratio", on3 / (double)Triangles(), "x");
        Log.Close();
        StaticReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static readonly bool[] OffOn = { false, true }, OnOff = { true, false };

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    private static long Triangles()
    {
        long n = 0;
        foreach (var r in MeshRenderer.Active)
            if (r.Mesh != null) n += r.Mesh.Triangles.Length / 3;
        return n;
    }
}
