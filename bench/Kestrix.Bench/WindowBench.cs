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

    /// <summary>Runs <paramref name="measure"/> in a window, here or under xvfb-run as "--only <paramref name="only"/>".</summary>
    public static void Run(BenchContext ctx, string only, string prefix, IReadOnlyList<string> figures, Action<BenchContext> measure)
    {
        string? problem = DisplayProbe.Problem();
        if (problem == null)
        {
            measure(ctx);
            return;
        }
        if (Environment.GetEnvironmentVariable(ChildVariable) == "1" || !RerunUnderXvfb(ctx, only, prefix, figures)) Skip(figures, problem);
    }

    private static void Skip(IReadOnlyList<string> figures, string why)
    {
        foreach (string f in figures) Console.WriteLine($"{f}: skipped ({why})");
    }

    private static bool RerunUnderXvfb(BenchContext ctx, string only, string prefix, IReadOnlyList<string> figures)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) return false;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", typeof(WindowBench).Assembly.Location, "--only", only })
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
                Console.WriteLine(line);
                if (line.StartsWith(prefix, StringComparison.Ordinal)) count++;
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || count == 0)
            {
                Console.Error.WriteLine($"{only}: the run under xvfb-run failed (exit {p.ExitCode}): {err.Result.Trim()}");
                if (count == 0) Skip(figures, "the run under xvfb-run failed");
            }
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A fresh engine and a 540 x 960 window with no frame cap, its renderer installed.</summary>
    public static (RaylibWindow Window, RaylibRenderer Renderer) Open(string title)
    {
        StaticReset.ResetAll();
        Log.Console = false;
        var window = new RaylibWindow(new WindowSettings { Title = title, TargetFps = 0, VSync = false });
        Screen.SetSize(window.Width, window.Height);
        var renderer = new RaylibRenderer(ContentRoot());
        Renderer.Backend = renderer;
        return (window, renderer);
    }

    /// <summary>The repository's content folder (for the UI font), else the default one.</summary>
    public static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrix.sln"))) return Path.Combine(d.FullName, "content");
        return Resources.ContentRoot;
    }

    private static string? FindOnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }
}
