using System.Diagnostics;
using Kestrix.Engine;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Bench;

/// <summary>
/// What the benchmarks that need a window share: without a display they run themselves again under
/// xvfb-run (passing their figures through), or report every figure as "skipped".
/// </summary>
internal static class WindowBench
{
    public const string ChildVariable = "KESTRIX_BENCH_WINDOW_CHILD";

    /// <summary>True in the run that xvfb-run started for a parent bench.</summary>
    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>Runs <paramref name="measure"/> in a window, here or under xvfb-run as "--only <paramref name="only"/>".</summary>
    public static void Run(BenchContext ctx, string only, string prefix, IReadOnlyList<string> figures, Action<BenchContext> measure)
    {
        string? problem = DisplayProbe.Problem();
        if (problem == null)
        {
            measure(ctx);
            return;
        }
        if (IsChild || !RerunUnderXvfb(ctx, only, prefix, figures)) Skip(ctx, figures, problem);
    }

    private static void Skip(BenchContext ctx, IReadOnlyList<string> figures, string why)
    {
        foreach (string f in figures) ctx.Skip(f, why);
    }

    private static bool RerunUnderXvfb(BenchContext ctx, string only, string prefix, IReadOnlyList<string> figures)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) return false;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A screen tall enough for a 1080 x 1920 window.
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x2048x24", "dotnet", typeof(WindowBench).Assembly.Location, "--only", only })
            psi.ArgumentList.Add(a);
        if (ctx.Quick) psi.ArgumentList.Add("--quick");
        psi.Environment[ChildVariable] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string? line;
            int count = 0;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (IsFigure(line, prefix, figures) && ctx.Take(line)) count++;
                else Console.WriteLine(line);
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || count == 0)
            {
                Console.Error.WriteLine($"{only}: the run under xvfb-run failed (exit {p.ExitCode}): {err.Result.Trim()}");
                if (count == 0) Skip(ctx, figures, "the run under xvfb-run failed");
            }
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A line of the child that reports one of <paramref name="figures"/>, or any figure under a non-empty <paramref name="prefix"/>.</summary>
    private static bool IsFigure(string line, string prefix, IReadOnlyList<string> figures)
    {
        if (prefix.Length > 0 && line.StartsWith(prefix, StringComparison.Ordinal)) return true;
        foreach (string f in figures)
            if (line.StartsWith(f, StringComparison.Ordinal) && line.AsSpan(f.Length).StartsWith(": ")) return true;
        return false;
    }

    /// <summary>A fresh engine and a window (540 x 960 unless told) with no frame cap, its renderer installed.</summary>
    public static (RaylibWindow Window, RaylibRenderer Renderer) Open(string title, int width = 540, int height = 960)
    {
        StaticReset.ResetAll();
        Log.Console = false;
        var window = new RaylibWindow(new WindowSettings { Title = title, Width = width, Height = height, TargetFps = 0, VSync = false });
        if (window.Width != width || window.Height != height)
            throw new InvalidOperationException($"the window opened at {window.Width}x{window.Height}, not {width}x{height}");
        Screen.SetSize(window.Width, window.Height);
        var renderer = new RaylibRenderer(BenchPaths.Content());
        Renderer.Backend = renderer;
        return (window, renderer);
    }

    /// <summary>Frames after the start of a level by which every shape has fallen into the tray and come to rest.</summary>
    public const int SettleFrames = 600;

    /// <summary>
    /// Starts the real game scene on the shipped level with the most cubes (tutorial done, straight into play) on
    /// a fresh data folder, which it returns.
    /// </summary>
    public static string PlayLargestShippedLevel(RaylibWindow window)
    {
        string content = BenchPaths.Content();
        Resources.SetContentRoot(content);
        var largest = Directory.GetFiles(Path.Combine(content, "levels"), "*.json")
            .Select(f => Resources.Load<Kestrix.Game.Data.LevelTemplate>("levels/" + Path.GetFileNameWithoutExtension(f)))
            .MaxBy(t => t.blockDatas.Sum(b => b.blockPositions.Count))!;
        return PlayLevel(window, largest);
    }

    /// <summary>
    /// Starts the real game scene straight into <paramref name="largest"/> on a fresh data folder, which it returns.
    /// For <paramref name="toPlace"/>, as a bench that places shapes needs it: the hint lesson done (it would dim
    /// the tray at the first placed shape) and the network up (offline, a popup would come every few seconds).
    /// </summary>
    public static string PlayLevel(RaylibWindow window, Kestrix.Game.Data.LevelTemplate largest, bool toPlace = false)
    {
        string content = BenchPaths.Content();
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Screen.SetSize(window.Width, window.Height);
        Log.Open(dir);
        Prefs.Open(dir);
        Application.DataPath = dir;
        Resources.SetContentRoot(content);
        Prefs.SetInt("current_level", 1);
        Prefs.SetInt("game_first_open", 0);
        Prefs.SetInt(Kestrix.Game.Data.StoredKeys.TutPlaceDoneKey, 1);
        if (toPlace)
        {
            Prefs.SetInt(Kestrix.Game.Data.StoredKeys.TutHintDoneKey, 1);
            Application.ReachabilityProbe = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        void Inject(Kestrix.Game.GameOptions _)
        {
            Kestrix.Game.Play.LevelCreator.levelCollection = new Kestrix.Game.Data.LevelCollection { levelTemplates = new() { largest } };
            Kestrix.Game.Play.LevelCreator.isLoadLevel = true;
            Kestrix.Game.Play.LevelCreator.ForcePlay = true;
        }
        Kestrix.Game.GameBoot.Starting += Inject;
        try { Kestrix.Game.GameBoot.Start(new Kestrix.Game.GameOptions()); }
        finally { Kestrix.Game.GameBoot.Starting -= Inject; }
        return dir;
    }

    internal static string? FindOnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }
}
