using System.Diagnostics;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Bench;

/// <summary>
/// 300 cubes with a material each, drawn one by one, then merged into one mesh, in a 540 x 960 window with
/// no frame cap. Needs a display: without one it runs itself again under xvfb-run, or reports "skipped".
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private static readonly string[] Figures =
    {
        "render_300_separate_frame_ms", "render_300_separate_cpu_ms", "render_300_separate_draw_calls",
        "render_300_merged_frame_ms", "render_300_merged_cpu_ms", "render_300_merged_draw_calls", "render_alloc_bytes_per_frame",
    };

    public string Name => "render";

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, "render", "render_", Figures, Measure);

    private static void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("render bench");
        using var window = opened;
        using var renderer = drawer;
        WindowInput = new RaylibInput(); // once the window is open: it hooks into the window's mouse events
        var cubes = new List<MeshRenderer>();
        GameObject? root = null;
        SceneManager.LoadNow("bench", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 10;
            cam.Transform.LocalPosition = new Vector3(0, 0, -20);
            root = new GameObject("Cubes");
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("cube" + i, root.Transform);
                go.Transform.LocalPosition = new Vector3(i % 15 - 7, i / 15 - 9.5f, 0);
                go.Transform.LocalScale = new Vector3(0.9f);
                go.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Cube;
                r.Material = new Material("m" + i) { Color = new Color(i % 3 / 2f, i % 5 / 4f, i % 7 / 6f) };
                cubes.Add(r);
            }
            // A little UI on top, so the allocation figure covers texts, rounded and filled images too.
            var canvas = Kestrix.Engine.UI.Canvas.Create("UI");
            var label = GameObject.CreateUi("Label", canvas.Transform);
            label.RectTransform!.AnchoredPosition = new Vector2(0, 800);
            label.RectTransform.SizeDelta = new Vector2(900, 160);
            label.AddComponent<Kestrix.Engine.UI.UiText>().Text = "关卡完成 Level 12";
            var pie = GameObject.CreateUi("Pie", canvas.Transform);
            pie.RectTransform!.SizeDelta = new Vector2(200, 200);
            var img = pie.AddComponent<Kestrix.Engine.UI.UiImage>();
            img.Type = Kestrix.Engine.UI.ImageType.Filled;
            img.FillMethod = Kestrix.Engine.UI.FillMethod.Radial360;
            img.FillAmount = 0.6f;
            var round = GameObject.CreateUi("Round", canvas.Transform);
            round.RectTransform!.AnchoredPosition = new Vector2(0, -800);
            round.RectTransform.SizeDelta = new Vector2(600, 120);
            round.AddComponent<Kestrix.Engine.UI.UiImage>().CornerRadius = 30;
            // A themed popup: shadows, borders, distance-field icons and bold text.
            var ui = new Kestrix.Game.UI.GameUi(canvas);
            var card = ui.In(ui.Popup("Popup"));
            card.Title("Title", "Time is up").GetComponent<Kestrix.Engine.UI.UiText>()!.Bold = true;
            var buttons = card.In(card.Row("Buttons"));
            buttons.Button("No", "No", Kestrix.Game.UI.Icons.Close, Kestrix.Game.UI.ButtonKind.Neutral);
            buttons.Button("Yes", "Watch", Kestrix.Game.UI.Icons.Video, Kestrix.Game.UI.ButtonKind.Accent);
        });
        int frames = ctx.Quick ? 60 : 600;
        var (sepFrame, sepCpu, sepCalls, sepAlloc) = Frames(window, renderer, frames);

        var merged = new GameObject("Merged");
        var mr = merged.AddComponent<MeshRenderer>();
        mr.Mesh = MeshCombiner.Combine(cubes, merged.Transform);
        mr.Material = new Material("white");
        foreach (var c in cubes) c.GameObject.SetActive(false);
        var (mFrame, mCpu, mCalls, mAlloc) = Frames(window, renderer, frames);
        // For the allocation figure only: transparent cubes (sorted every frame) and a camera into a render
        // texture shown by a raw image.
        for (int i = 0; i < 3; i++)
        {
            var ghost = new GameObject("ghost" + i).AddComponent<MeshRenderer>();
            ghost.Transform.LocalPosition = new Vector3(i * 2 - 2, 0, -2 - i);
            ghost.Mesh = Mesh.Cube;
            ghost.Material = new Material("ghost" + i) { Color = new Color(1, 1, 1, 0.3f) };
        }
        var rt = new RenderTexture(128, 128) { Name = "bench preview" };
        var previewCam = new GameObject("Preview Camera").AddComponent<Camera>();
        previewCam.TargetTexture = rt;
        previewCam.Depth = -1;
        previewCam.Transform.LocalPosition = new Vector3(0, 0, -20);
        var raw = GameObject.CreateUi("Preview", Kestrix.Engine.UI.Canvas.Active[0].Transform);
        raw.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        raw.RectTransform.SizeDelta = new Vector2(200, 200);
        raw.AddComponent<Kestrix.Engine.UI.RawImage>().Texture = rt;
        var (_, _, _, xAlloc) = Frames(window, renderer, frames);

        ctx.Report("render_300_separate_frame_ms", sepFrame, "ms");
        ctx.Report("render_300_separate_cpu_ms", sepCpu, "ms");
        ctx.Report("render_300_separate_draw_calls", sepCalls, "calls");
        ctx.Report("render_300_merged_frame_ms", mFrame, "ms");
        ctx.Report("render_300_merged_cpu_ms", mCpu, "ms");
        ctx.Report("render_300_merged_draw_calls", mCalls, "calls");
        ctx.Report("render_alloc_bytes_per_frame", Math.Max(Math.Max(sepAlloc, mAlloc), xAlloc), "bytes");
        StaticReset.ResetAll();
    }

    /// <summary>Average wall time of a whole frame (tick, draw, swap), CPU time of the draw alone, draw calls, bytes the polling and the draw allocate.</summary>
    internal static (double Frame, double Cpu, int Calls, double Alloc) Frames(RaylibWindow window, RaylibRenderer renderer, int count)
    {
        for (int i = 0; i < 30; i++) Frame(window, renderer);
        var wall = Stopwatch.StartNew();
        long cpuTicks = 0, bytes = 0;
        for (int i = 0; i < count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The window's and the mouse's share of the frame count towards the allocation figure too.
            window.PollEvents();
            Input.Poll();
            long polled = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.Tick(1f / 60f);
            long ticked = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            renderer.RenderFrame();
            cpuTicks += Stopwatch.GetTimestamp() - t0;
            bytes += polled - before + GC.GetAllocatedBytesForCurrentThread() - ticked;
            window.Present();
        }
        wall.Stop();
        return (wall.Elapsed.TotalMilliseconds / count, cpuTicks * 1000.0 / Stopwatch.Frequency / count, renderer.MeshDrawCalls, bytes / (double)count);
    }

    /// <summary>The mouse of the open window, polled every frame like the game's own loop does.</summary>
    internal static RaylibInput? WindowInput;
    private static RaylibInput Input => WindowInput!;

    internal static void Frame(RaylibWindow window, RaylibRenderer renderer)
    {
        window.PollEvents();
        Input.Poll();
        EngineLoop.Tick(1f / 60f);
        renderer.RenderFrame();
        window.Present();
    }
}
