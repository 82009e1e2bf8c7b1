/*
 * Boots the real game in a headless host on a throwaway data folder, then takes four sets of
 * figures from that one running game. Run first waits for an interstitial and shows it before
 * timing frames; the event calls and the collider query follow in the same host. The order
 * matters: the singletons are read after the boot, and the boxes are added last, so they add
 * nothing to the earlier figures.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Game;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;

namespace Kestrix.Bench;

/// <summary>
/// The ad and analytics layer on the real game: a frame with a house ad on screen, one app-metrics event
/// (written and flushed to its file), one game-analytics event (buffered), and an object-detector sphere
/// query over a 10 x 10 board of boxes.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    public string Name => "ads";

    public void Run(BenchContext ctx)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kestrix-bench-ads-" + Guid.NewGuid().ToString("N"));
        string content = BenchPaths.Content();
        try
        {
            using var host = new HeadlessHost(dataDir, content);
            GameBoot.Start(new GameOptions());
            var ads = Advertisements.Instance;
            // Ends the benchmark with an exception if no interstitial is ready within the limit of
            // 600, since the frame figures would otherwise be taken without an ad.
            if (!host.RunUntil(ads.IsInterstitialReady, 600)) throw new InvalidOperationException("no interstitial loaded");
            ads.ShowInterstitial(null);
            host.Step(2);
            int frames = ctx.Quick ? 60 : 600;
            var (ms, bytes) = ctx.Measure(host.Step, frames, warmup: 30);
            ctx.Report("ads_frame_with_ad_time", ms, "ms");
            ctx.Report("ads_frame_with_ad_alloc", bytes, "bytes");

            var analytics = AnalyticsManager.Instance;
            int events = ctx.Quick ? 50 : 500;
            var metrics = ctx.Measure(() => analytics.ReportEvent("bench", new Dictionary<string, object> { ["level"] = 3 }), events, warmup: 5);
            ctx.Report("ads_app_metrics_event_flushed", metrics.Ms, "ms");
            var progression = ctx.Measure(() => PlatformServices.GameAnalytics.ProgressionEvent(ProgressionStatus.Start, "level_3"), events, warmup: 5);
            ctx.Report("ads_game_analytics_event_buffered", progression.Ms, "ms");

            for (int r = 0; r < 10; r++)
                for (int c = 0; c < 10; c++)
                {
                    var go = new GameObject("cell") { Layer = Layers.NameToLayer("Board") };
                    // Cells sit at x 0 to 9 and y 0 to -9, so the query's centre (4.5, -4.5) is
                    // the middle of the board, about 0.71 from the four nearest cells.
                    go.Transform.LocalPosition = new Vector3(c, -r, 0);
                    go.AddComponent<BoxCollider>();
                }
            int mask = Layers.GetMask("Board");
            var query = ctx.Measure(() => ObjectDetector.GetObject(ObjectDetector.Form.Sphere, new Vector3(4.5f, -4.5f, 0), new Vector3(1.2f, 0, 0), mask), ctx.Quick ? 20 : 200, warmup: 5);
            ctx.Report("ads_sphere_overlap_100_boxes", query.Ms, "ms");
        }
        finally
        {
            // The host is disposed as the try block ends, before this delete. A folder that is
            // locked or denied is left behind rather than failing the run.
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
