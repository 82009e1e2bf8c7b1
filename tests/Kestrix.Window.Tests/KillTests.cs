using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The real game killed outright (SIGKILL: no quit, no last save) at seeded moments of a headless autoplay run
/// (start-up, play, a win, the reload to the next level, the preference writes around them) and started again
/// on the same data folder, many times over. The save must always load, progress never go back, and a clean
/// start leave no temporary file. KESTRIX_KILLS=N runs the long form (the README has the command).
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class KillTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-kill");
    private readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// The lines a kill is aimed just after, or null: a plain delay from the start of the process (the first
    /// runs on the fresh folder cover the tutorial and its saved flag). Play begins, an ad is on screen (an
    /// interstitial, or the rewarded one of a time-up popup), a level is won (its progress saved, the win
    /// screen opening), the scene reloads for the next level. Each comes within a few levels of any run.
    /// </summary>
    private static readonly string?[] Moments =
    [
        null,
        "start-up: shapes can be picked",
        "house ads: showing",
        "autoplay: level won",
        "autoplay: next level",
    ];

    /// <summary>The saved values, or null when there is no save yet. A save that does not parse fails the test.</summary>
    private Dictionary<string, int>? ReadSave(string when)
    {
        if (!File.Exists(PrefsPath)) return null;
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Assert.Fail($"{when}: prefs.json does not load ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            return null;
        }
    }

    [Fact]
    public void KilledAtRandomMomentsTheGameNeverLosesProgressOrItsSave()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("KESTRIX_KILLS"), out int k) && k > 0 ? k : 50;
        var rng = new Random(1717);
        int best = 0, killedAfterMoment = 0, leftBehind = 0;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < kills; i++)
        {
            string? moment = Moments[rng.Next(Moments.Length)];
            int delayMs = moment == null ? rng.Next(0, 1200) : rng.Next(0, 40);
            var psi = new ProcessStartInfo(Executable.Dotnet,
                [Executable.GameDll, "--headless", "--autoplay", "--levels", "1000", "--data-dir", _dir, "--seed", i.ToString()])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            var stderr = new System.Text.StringBuilder();
            var seen = new ManualResetEventSlim(moment == null);
            using var game = new Process { StartInfo = psi };
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && moment != null && e.Data.StartsWith(moment, StringComparison.Ordinal)) seen.Set();
            };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            game.Start();
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            // A moment that does not come in time (a loaded machine, or its line has changed) still gets its kill.
            if (seen.Wait(TimeSpan.FromSeconds(15)) && moment != null) killedAfterMoment++;
            Thread.Sleep(delayMs);
            // Just before the kill: the newest progress that may be counted on.
            var before = ReadSave($"kill {i}, before");
            game.Kill();
            game.WaitForExit();
            var after = ReadSave($"kill {i} ({moment ?? "no moment"} + {delayMs} ms), after");
            if (Directory.EnumerateFiles(_dir, "*.tmp").Any())
            {
                // Killed in the middle of a save: the next clean start clears the half-written copy.
                leftBehind++;
                AssertCleanStartLeavesNothing(best);
            }

            string err;
            lock (stderr) err = stderr.ToString().Trim();
            Assert.True(err == "", $"kill {i}: the run printed on stderr before it was killed: {err}");
            int was = before?.GetValueOrDefault("current_level") ?? 0;
            int now = after?.GetValueOrDefault("current_level") ?? 0;
            Assert.True(now >= was && now >= best, $"kill {i}: current_level went back: {best} seen before, {was} just before the kill, {now} after");
            best = now;
            if (after != null)
            {
                Assert.Empty(keys.Except(after.Keys));
                keys.UnionWith(after.Keys);
            }
            Assert.Empty(Directory.GetFiles(_dir, "prefs.corrupt-*"));
        }
        _output.WriteLine($"{kills} kills, {killedAfterMoment} aimed just after a moment, {leftBehind} left a temporary file; current_level reached {best}");
        // About one kill in ten falls after a win has been saved, so the runs between the kills do get on.
        Assert.True(best >= Math.Clamp(kills / 10, 1, 3), $"the runs between the kills got nowhere: current_level {best}");

        // However the last kill fell, a clean start also clears a save cut off half-way as a kill can leave it.
        File.WriteAllText(PrefsPath + ".tmp", "{\n  \"current_le");
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp", DateTime.UtcNow.AddMinutes(-1)); // left by an earlier run
        AssertCleanStartLeavesNothing(best);
    }

    /// <summary>A clean start and quit: the temporary files of the killed runs are gone, the save loads as it was.</summary>
    private void AssertCleanStartLeavesNothing(int best)
    {
        var clean = Executable.Run(["--headless", "--frames", "5", "--data-dir", _dir], underXvfb: false);
        Assert.Equal(0, clean.ExitCode);
        Assert.Equal("", clean.StdErr.Trim());
        Assert.DoesNotContain("corrupt", clean.StdOut);
        var leftovers = Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_dir, f))
            .Where(f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".write-check", StringComparison.Ordinal) || f.Contains("corrupt", StringComparison.Ordinal));
        Assert.Empty(leftovers);
        Assert.True((ReadSave("after the clean start")?.GetValueOrDefault("current_level") ?? 0) >= best);
    }
}
