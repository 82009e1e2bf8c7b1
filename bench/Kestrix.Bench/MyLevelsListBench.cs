using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Play;
using SkiaSharp;

namespace Kestrix.Bench;

/// <summary>
/// My levels with 500 levels of one's own in the data folder (one imported picture kept under 500 names),
/// opened from the home screen of the real scene and scrolled headless by the list bench's script: the time
/// to read the folder, frame time and bytes per frame once the cell pool is warm.
/// </summary>
public sealed class MyLevelsListBench : IBenchmark
{
    public const int Entries = 500;

    public string Name => "my-levels-list";

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-mine-" + Guid.NewGuid().ToString("N"));
        string picture = Path.Combine(Path.GetTempPath(), "kestrix-bench-mine-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using (var bmp = new SKBitmap(new SKImageInfo(120, 90, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
            {
                using (var canvas = new SKCanvas(bmp))
                {
                    canvas.Clear(new SKColor(0x40, 0x90, 0xE0));
                    using var hill = new SKPaint { Color = new SKColor(0x30, 0x80, 0x30) };
                    canvas.DrawCircle(60, 100, 50, hill);
                }
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(picture, data.ToArray());
            }
            using var host = new HeadlessHost(dir, BenchPaths.Content());
            var level = PictureImport.Import(picture, new ImportOptions { Size = 12 }, "bench");
            for (int i = 0; i < Entries; i++) MyLevels.Save(level, "bench_" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
            Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
            LevelCreator.ForcePlay = false;
            GameBoot.Start(new GameOptions());
            EngineLoop.Tick(1f / 60f);
            var ui = Kestrix.Game.Screens.UIManager.Instance!;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            ui.homeScreen.OnMyLevelsButtonClicked();
            ctx.Report("my_levels_list_open_ms", System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");
            var list = ui.myLevels.list;
            host.Step(3);
            var counting = new CountingSource(list);
            var (idleMs, idleBytes) = ctx.Measure(host.Step, ctx.Quick ? 240 : 2400, warmup: 180);
            ctx.Report("my_levels_list_idle_alloc_bytes_per_frame", idleBytes, "bytes");
            var driver = new ListScrollBench.Driver(list);
            // Warm: every row seen once, so each text has been laid out before the timed frames.
            for (int i = 0; i < ListScrollBench.Driver.Period * 40; i++)
            {
                driver.Step();
                host.Step();
            }
            int frames = ctx.Quick ? 480 : 4800;
            counting.MeasureScroll(ctx, "my_levels_list", frames, () =>
            {
                driver.Step();
                host.Step();
            });
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            File.Delete(picture);
        }
    }
}
