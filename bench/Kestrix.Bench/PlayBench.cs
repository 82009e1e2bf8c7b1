using System.Diagnostics;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;

namespace Kestrix.Bench;

/// <summary>
/// Play on the real scene with the largest board (10 x 10, every cell active, 25 shapes): building it, and
/// frames of play while a shape is dragged over the full board with the other 24 placed.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    public string Name => "play";

    /// <summary>Analytics that keep nothing: play's reports cost no file writes inside the timed frames.</summary>
    private sealed class QuietAnalytics : IGameAnalyticsSdk, IAppMetricsSdk
    {
        public void Initialize() { }
        public void ProgressionEvent(ProgressionStatus status, string progression) { }
        public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) { }
        public void ReportEvent(string message) { }
        public void ReportEvent(string message, IDictionary<string, object> parameters) { }
        public void SendEventsBuffer() { }
    }

    /// <summary>A full 10 x 10 board cut into 25 squares of four cubes, in five colours.</summary>
    public static LevelTemplate Largest()
    {
        var colors = new[] { "#E53935", "#FDD835", "#1E88E5", "#43A047", "#8E24AA" };
        var t = new LevelTemplate { name = "bench_largest", row = 10, col = 10, time = 600 };
        t.itemSlots = new ItemSlot[10, 10];
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
                t.itemSlots[r, c] = new ItemSlot(true, Color.FromHex(colors[(r / 2 + c / 2) % colors.Length]));
        for (int r = 0; r < 10; r += 2)
            for (int c = 0; c < 10; c += 2)
                t.blockDatas.Add(new BlockData(new List<Vector2> { new(r, c), new(r, c + 1), new(r + 1, c), new(r + 1, c + 1) }));
        return t;
    }

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dir, BenchPaths.Content());
        // Play on a connected machine: offline, the game would open its check-your-connection popup every few seconds.
        Application.ReachabilityProbe = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Prefs.SetInt(StoredKeys.CurrentLevelKey, 1);
        Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
        // Both lessons done: the second level's hint lesson would dim the tray at the first placed shape.
        Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
        Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
        var level = Largest();
        void Inject(GameOptions _)
        {
            LevelCreator.levelCollection = new LevelCollection { levelTemplates = new List<LevelTemplate> { level } };
            LevelCreator.isLoadLevel = true;
            var quiet = new QuietAnalytics();
            PlatformServices.GameAnalytics = quiet;
            PlatformServices.AppMetrics = quiet;
        }
        GameBoot.Starting += Inject;
        try { GameBoot.Start(new GameOptions()); }
        finally { GameBoot.Starting -= Inject; }
        host.Step();
        var creator = LevelCreator.Instance!;

        // Building: CreateLevel alone, then the whole start including the spawning frames.
        int builds = ctx.Quick ? 3 : 20;
        double buildMs = 0, buildBytes = 0;
        for (int i = 0; i < builds; i++)
        {
            Reload(host, force: false);
            creator = LevelCreator.Instance!;
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            creator.CreateLevel(level);
            sw.Stop();
            if (i == 0) continue; // first build pays for JIT and shared meshes
            buildMs += sw.Elapsed.TotalMilliseconds;
            buildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        ctx.Report("play_create_level_largest_time", buildMs / (builds - 1), "ms");
        ctx.Report("play_create_level_largest_alloc", buildBytes / (builds - 1), "bytes");

        // The reload protocol: from the call to the end of the new scene's first frame (its Start has run: the
        // home screen opened, or the largest level built).
        foreach (bool force in new[] { false, true })
        {
            int reloads = ctx.Quick ? 3 : 20;
            var (reloadMs, _) = ctx.Measure(() =>
            {
                Reload(host, force);
                host.Step();
            }, reloads, warmup: 2);
            ctx.Report(force ? "play_reload_level_ms" : "play_reload_home_ms", reloadMs, "ms");
        }

        Reload(host, force: true);
        creator = LevelCreator.Instance!;
        var spawnWatch = Stopwatch.StartNew();
        int spawnFrames = 0;
        while (creator.spawnRoutine != null || spawnFrames == 0) { host.Step(); spawnFrames++; }
        spawnWatch.Stop();
        ctx.Report("play_start_and_spawn_largest_total", spawnWatch.Elapsed.TotalMilliseconds, "ms");
        ctx.Report("play_spawn_frames", spawnFrames, "frames");
        host.RunUntil(() => creator.shapeSelector!.Enabled, 600);
        host.StepSeconds(2f);
        // Steady play: every shape at rest in the tray, the countdown running, nothing held. The window spans
        // the work done every second and every five (countdown text, connectivity check, the idle hint pulse),
        // after a warm-up that has done each once.
        var (steadyMs, steadyBytes) = ctx.Measure(host.Step, ctx.Quick ? 660 : 3000, warmup: 360);
        ctx.Report("play_steady_frame_time", steadyMs, "ms");
        ctx.Report("play_steady_frame_alloc", steadyBytes, "bytes");

        // Every shape but the last goes home as an accepted drop would put it; no interstitial comes at a third.
        Kestrix.Game.Ads.Advertisements.Instance.canShowInterstitial = false;
        var shapes = creator.shapes;
        for (int i = 0; i < shapes.Count - 1; i++)
        {
            var s = shapes[i];
            s.MyBody!.IsKinematic = true;
            s.Transform.LocalPosition = new Vector3(s.originPosition, Shape.PlacedZ);
            s.Transform.LocalRotation = Quaternion.Identity;
            s.IsPlaced = true;
            s.selectable!.Enabled = false;
            s.OnPlaced();
        }
        host.StepSeconds(1f);
        var cam = Camera.Main!;
        var last = shapes[^1];
        var grab = cam.WorldToScreenPoint(last.shapeBlocks[0].Transform.Position);
        Finger.Press(new Vector2(grab.X, grab.Y));
        host.Step();
        if (creator.shapeSelector!.Held == null) throw new InvalidOperationException("bench: could not pick the last shape");
        // Sweep the held shape across the full board, left to right and back.
        var a = cam.WorldToScreenPoint(new Vector3(-4, -2, 0));
        var b = cam.WorldToScreenPoint(new Vector3(4, 2, 0));
        int frame = 0;
        void Frame()
        {
            float k = 0.5f + 0.5f * MathF.Sin(frame++ * 0.05f);
            Finger.MoveTo(new Vector2(a.X + (b.X - a.X) * k, a.Y + (b.Y - a.Y) * k));
            host.Step();
        }
        int frames = ctx.Quick ? 200 : 3000;
        var (ms, bytes) = ctx.Measure(Frame, frames, warmup: ctx.Quick ? 60 : 600);
        ctx.Report("play_drag_frame_time", ms, "ms");
        ctx.Report("play_drag_frame_alloc", bytes, "bytes");
        int crosses = creator.boardBlocks.Count(x => x.blockCross!.GameObject.ActiveSelf);
        ctx.Report("play_drag_crosses_lit", crosses, "cells");
        ctx.Report("play_draw_calls", host.RenderBackend.DrawCalls, "calls");
        Finger.Release(Finger.Position);
        host.Step();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Reload(HeadlessHost host, bool force)
    {
        LevelCreator.ForcePlay = force;
        Kestrix.Game.Foundation.Events.OnReloadGame();
        SceneManager.ReloadScene();
        host.Step();
    }
}
