using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Screens;

namespace Kestrix.Bench;

/// <summary>
/// What a 3D preview costs to draw: the real scene's level list with a finished level's preview open,
/// frame time and draw calls with the preview camera on against the list alone, in a 540 x 960 window.
/// </summary>
public sealed class PreviewBench : IBenchmark
{
    private static readonly string[] Figures =
    {
        "preview_list_frame_ms", "preview_list_cpu_ms", "preview_on_frame_ms", "preview_on_cpu_ms",
        "preview_cost_cpu_ms", "preview_on_mesh_draw_calls", "preview_list_mesh_draw_calls", "preview_alloc_bytes_per_frame",
    };

    public string Name => "preview";

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, "preview", "preview_", Figures, Measure);

    private static void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("preview bench");
        using var window = opened;
        using var renderer = drawer;
        RenderBench.WindowInput = new Kestrix.Engine.Raylib.RaylibInput();
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-preview-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.Open(dir);
        Prefs.Open(dir);
        Application.DataPath = dir;
        Resources.SetContentRoot(BenchPaths.Content());
        OpenList(out var screen);
        int frames = ctx.Quick ? 60 : 600;
        var list = RenderBench.Frames(window, renderer, frames);
        // The largest finished picture, as the level list's cell would open it.
        var done = LevelStorage.GetMainCollection().levelTemplates.Where(t => t.IsUnlocked()).MaxBy(t => t.row * t.col)!;
        screen.OnPreviewLevel(done);
        var on = RenderBench.Frames(window, renderer, frames);
        ctx.Report("preview_list_frame_ms", list.Frame, "ms");
        ctx.Report("preview_list_cpu_ms", list.Cpu, "ms");
        ctx.Report("preview_on_frame_ms", on.Frame, "ms");
        ctx.Report("preview_on_cpu_ms", on.Cpu, "ms");
        ctx.Report("preview_cost_cpu_ms", on.Cpu - list.Cpu, "ms");
        ctx.Report("preview_on_mesh_draw_calls", on.Calls, "calls");
        ctx.Report("preview_list_mesh_draw_calls", list.Calls, "calls");
        ctx.Report("preview_alloc_bytes_per_frame", on.Alloc, "bytes");
        Log.Close();
        StaticReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void OpenList(out Collection screen)
    {
        LevelListBench.OpenLongList(progress: 14);
        screen = UIManager.Instance!.collectionScreen;
    }
}
