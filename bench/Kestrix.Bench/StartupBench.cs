using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Kestrix.Bench;

/// <summary>
/// Start-up of the real executable on a fresh data folder: from starting the process to the line the game logs
/// at the end of the first frame in which a shape can be picked. Once as a developer runs it (dotnet kestrix.dll,
/// compiled as it goes), then as the player's build the README makes (native AOT) and as the ReadyToRun build it
/// replaced, headless and in a window (under xvfb-run when there is no display; the window's frames run in real
/// time, so its figure is mostly the level's opening animation). Each figure is the median of several starts;
/// "inprocess" is the game's own count from its process start. Each build also reports its publish time and size.
/// Then the player's build and the installed peers from start to a visible window, and their memory then
/// (<see cref="PeerStartup"/>).
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";

    private const string Marker = "start-up: shapes can be picked";

    [GeneratedRegex(@"at frame \d+, (\d+) ms after the process started")]
    private static partial Regex InProcess();

    /// <summary>The README's build, and the one it is measured against.</summary>
    private static readonly (string Prefix, string[] Properties)[] Builds =
    [
        ("startup_published", []),
        ("startup_readytorun", ["-p:PublishAot=false", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true"]),
    ];

    public void Run(BenchContext ctx)
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrix-bench-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            int starts = ctx.Quick ? 2 : 7;
            string config = typeof(StartupBench).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            string dll = Path.Combine(BenchPaths.RepoRoot(), "src", "Kestrix.Desktop", "bin", config, "net10.0", "kestrix.dll");
            Measure(ctx, "startup_dev", root, starts, window: null, "dotnet", dll);

            string[]? window = WindowLauncher();
            string? player = null, playerFault = null;
            foreach (var (prefix, properties) in Builds)
            {
                string published = Path.Combine(root, prefix);
                long begin = Stopwatch.GetTimestamp();
                string? fault = Publish(root, prefix, published, properties);
                if (fault != null)
                {
                    foreach (string f in new[] { "_first_pickable_ms", "_first_pickable_inprocess_ms", "_window_first_pickable_inprocess_ms", "_publish_s", "_folder_mb" })
                        ctx.Skip(prefix + f, fault);
                    if (prefix == Builds[0].Prefix) playerFault = fault;
                    continue;
                }
                ctx.Report(prefix + "_publish_s", Stopwatch.GetElapsedTime(begin).TotalSeconds, "s");
                ctx.Report(prefix + "_folder_mb", FolderBytes(published) / (1024.0 * 1024.0), "MiB");
                string exe = Path.Combine(published, "kestrix");
                Measure(ctx, prefix, root, starts, window: null, exe);
                if (window == null) ctx.Skip(prefix + "_window_first_pickable_inprocess_ms", "no display and no xvfb-run");
                else Measure(ctx, prefix + "_window", root, starts, window, exe);
                if (prefix == Builds[0].Prefix) player = exe;
            }
            PeerStartup.Run(ctx, player, playerFault, root);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>How to start a program in a window here: as it is on a display, else under xvfb-run; null when neither.</summary>
    private static string[]? WindowLauncher()
    {
        if (Kestrix.Engine.Raylib.DisplayProbe.Problem() == null) return [];
        return WindowBench.FindOnPath("xvfb-run") is { } xvfb ? [xvfb, "-a", "-s", "-screen 0 1280x1024x24"] : null;
    }

    /// <summary>
    /// Median start-up over <paramref name="starts"/> runs; headless when <paramref name="window"/> is null, else in a
    /// window started through it (then only the game's own count: the launcher's start is not the game's).
    /// </summary>
    private static void Measure(BenchContext ctx, string prefix, string root, int starts, string[]? window, string program, params string[] first)
    {
        var wall = new List<double>();
        var inside = new List<double>();
        string[] mode = window == null ? ["--headless", "--frames", "200"] : ["--frames", "240"];
        string[] command = [.. window ?? [], program, .. first, .. mode];
        for (int i = 0; i < starts; i++)
        {
            string data = Path.Combine(root, $"data-{prefix}-{i}");
            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in command.Skip(1).Concat(new[] { "--data-dir", data })) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            long start = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string? line;
            double? at = null;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (at == null && line.StartsWith(Marker, StringComparison.Ordinal))
                {
                    at = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    var m = InProcess().Match(line);
                    if (m.Success) inside.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || at == null)
                throw new InvalidOperationException($"{program}: exit {p.ExitCode}, no start-up line: {err.Result.Trim()}");
            wall.Add(at.Value);
        }
        if (window == null) ctx.Report(prefix + "_first_pickable_ms", Median(wall), "ms");
        ctx.Report(prefix + "_first_pickable_inprocess_ms", Median(inside), "ms");
    }

    /// <summary>The player's build as the README makes it (with these properties), in its own artifacts folder; null, or why it failed.</summary>
    private static string? Publish(string root, string name, string output, string[] properties)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "publish", Path.Combine(BenchPaths.RepoRoot(), "src", "Kestrix.Desktop"), "-c", "Release", "-nologo", "-v", "quiet",
                     "--artifacts-path", Path.Combine(root, "artifacts-" + name), "-o", output }.Concat(properties))
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return null;
        string why = (stdout + err.Result).Trim().ReplaceLineEndings(" ");
        return "dotnet publish failed: " + (why.Length > 200 ? why[..200] : why);
    }

    private static long FolderBytes(string dir) =>
        new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
