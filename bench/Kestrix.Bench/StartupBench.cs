using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Kestrix.Bench;

/// <summary>
/// Start-up of the real executable, headless on a fresh data folder: from starting the process to the line
/// the game logs at the end of the first frame in which a shape can be picked. Once as a developer runs it
/// (dotnet kestrix.dll, compiled as it goes) and once as the player's build (dotnet publish, precompiled).
/// Each figure is the median of several starts; "inprocess" is the game's own count from its process start.
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";

    private const string Marker = "start-up: shapes can be picked";

    [GeneratedRegex(@"at frame \d+, (\d+) ms after the process started")]
    private static partial Regex InProcess();

    public void Run(BenchContext ctx)
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrix-bench-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            int starts = ctx.Quick ? 2 : 7;
            string config = typeof(StartupBench).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            string dll = Path.Combine(BenchPaths.RepoRoot(), "src", "Kestrix.Desktop", "bin", config, "net10.0", "kestrix.dll");
            Measure(ctx, "startup_dev", root, starts, "dotnet", dll);

            string published = Path.Combine(root, "kestrix");
            string? fault = Publish(root, published);
            if (fault != null)
            {
                ctx.Skip("startup_published_first_pickable_ms", fault);
                ctx.Skip("startup_published_first_pickable_inprocess_ms", fault);
                return;
            }
            Measure(ctx, "startup_published", root, starts, Path.Combine(published, "kestrix"));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Measure(BenchContext ctx, string prefix, string root, int starts, string program, params string[] first)
    {
        var wall = new List<double>();
        var inside = new List<double>();
        for (int i = 0; i < starts; i++)
        {
            string data = Path.Combine(root, $"data-{prefix}-{i}");
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in first.Concat(new[] { "--headless", "--frames", "200", "--data-dir", data })) psi.ArgumentList.Add(a);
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
        ctx.Report(prefix + "_first_pickable_ms", Median(wall), "ms");
        ctx.Report(prefix + "_first_pickable_inprocess_ms", Median(inside), "ms");
    }

    /// <summary>The player's build as the README makes it, in its own artifacts folder; null, or why it failed.</summary>
    private static string? Publish(string root, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "publish", Path.Combine(BenchPaths.RepoRoot(), "src", "Kestrix.Desktop"), "-c", "Release", "-nologo", "-v", "quiet",
                     "--artifacts-path", Path.Combine(root, "artifacts"), "-o", output })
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

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
