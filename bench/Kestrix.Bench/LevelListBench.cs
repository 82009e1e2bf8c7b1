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
            var counting = new CountingSource(list);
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
            counting.MeasureScroll(ctx, "level_list", frames, () =>
            {
                driver.Step();
                host.Step();
            });
            ctx.Report("level_list_speed", driver.Travelled / (driver.Frames / 60f), "units/s");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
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
