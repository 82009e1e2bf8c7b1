using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;

namespace Kestrix.Bench;

/// <summary>
/// The game's level list with 600 entries (the shipped levels over and over), opened from the home screen
/// of the real scene and scrolled headless by the list bench's script: frame time and bytes per frame once
/// the cell pools are warm.
/// </summary>
public sealed class LevelListBench : IBenchmark
{
    public const int Entries = 600;

    public string Name => "level-list";

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(dir, BenchPaths.Content());
            var list = OpenLongList(progress: 300);
            host.Step(3);
            var counting = new CountingSource(list.DataSource!);
            list.DataSource = counting;
            var driver = new ListScrollBench.Driver(list);
            int frames = ctx.Quick ? 480 : 4800;
            // The scene standing still with the list open: what the rest of the scene costs by itself, once
            // the first connectivity check (two seconds in; it asks the OS once, later checks reuse the answer) is past.
            var (idleMs, idleBytes) = ctx.Measure(host.Step, frames / 2, warmup: 180);
            ctx.Report("level_list_idle_tick_ms", idleMs, "ms");
            ctx.Report("level_list_idle_alloc_bytes_per_frame", idleBytes, "bytes");
            // Warm: every cell the script needs made and pooled, every level's keys seen once.
            for (int i = 0; i < ListScrollBench.Driver.Period * 8; i++)
            {
                driver.Step();
                host.Step();
            }
            counting.Bytes = 0;
            counting.Fills = 0;
            var (ms, bytes) = ctx.Measure(() =>
            {
                driver.Step();
                host.Step();
            }, frames);
            ctx.Report("level_list_rows", list.NumberOfCells, "rows");
            ctx.Report("level_list_tick_ms", ms, "ms");
            ctx.Report("level_list_alloc_bytes_per_frame", bytes, "bytes");
            ctx.Report("level_list_cells_made", list.CreatedCellCount, "cells");
            ctx.Report("level_list_rows_filled", counting.Fills, "rows");
            ctx.Report("level_list_fill_alloc_bytes_per_row", counting.Fills == 0 ? 0 : counting.Bytes / (double)counting.Fills, "bytes");
            ctx.Report("level_list_speed", driver.Travelled / (driver.Frames / 60f), "units/s");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Passes the list's questions on and counts what filling a row allocates.</summary>
    internal sealed class CountingSource : Kestrix.Engine.UI.IUiListDataSource
    {
        private readonly Kestrix.Engine.UI.IUiListDataSource _inner;
        public long Bytes;
        public int Fills;

        public CountingSource(Kestrix.Engine.UI.IUiListDataSource inner) => _inner = inner;
        public int GetNumberOfCells(Kestrix.Engine.UI.UiListView list) => _inner.GetNumberOfCells(list);
        public float GetCellViewSize(Kestrix.Engine.UI.UiListView list, int dataIndex) => _inner.GetCellViewSize(list, dataIndex);

        public Component GetCellView(Kestrix.Engine.UI.UiListView list, int dataIndex)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var cell = _inner.GetCellView(list, dataIndex);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Fills++;
            return cell;
        }
    }

    /// <summary>The real scene at home, its level list holding <see cref="Entries"/> templates, opened; <paramref name="progress"/> levels won.</summary>
    internal static Kestrix.Engine.UI.UiListView OpenLongList(int progress)
    {
        Prefs.SetInt(StoredKeys.CurrentLevelKey, progress);
        Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
        Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
        Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
        var shipped = LevelStorage.GetMainCollection().levelTemplates;
        for (int i = 0; i < shipped.Count; i += 2) shipped[i].Unlock();
        var listed = new List<LevelTemplate>(Entries);
        while (listed.Count < Entries) listed.AddRange(shipped.Take(Entries - listed.Count));
        LevelStorage.mainCollection = new LevelCollection { levelTemplates = listed };
        LevelCreator.ForcePlay = false;
        GameBoot.Start(new GameOptions());
        EngineLoop.Tick(1f / 60f);
        var ui = UIManager.Instance!;
        ui.homeScreen.OnCollectionButtonClicked();
        return ui.collectionScreen.list;
    }
}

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
