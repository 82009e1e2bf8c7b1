/*
 * Checks that a remembered window placement is brought back onto the monitor, first by calculation
 * and then in the running game. Two tests call WindowSettings.FitTo directly. The third seeds
 * window.json with a huge window, starts the game under Xvfb, waits until it is up, sends it a
 * termination signal and then reads the log, window.json and prefs.json. GamePid finds the process
 * to signal.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.Versioning;
using System.Text.Json;
using Kestrix.Engine.Raylib;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

public sealed class WindowPlacementTests
{
    private readonly ITestOutputHelper _output;

    public WindowPlacementTests(ITestOutputHelper output) => _output = output;

    [Theory]
    // width, height, x, y on a 1280 x 1024 monitor at (100, 50) -> fitted width, height, x, y
    [InlineData(540, 960, 300, 60, 540, 960, 300, 60)]          // fits: unchanged
    [InlineData(16384, 16384, 9000, 9000, 1280, 1024, 100, 50)]  // too big: the whole monitor
    [InlineData(540, 960, 5000, -3000, 540, 960, 840, 50)]       // off to the right and above: moved onto it
    [InlineData(540, 2000, 0, 0, 540, 1024, 100, 50)]            // too tall, left of it
    public void ARememberedPlacementIsFittedToTheMonitor(int w, int h, int x, int y, int fw, int fh, int fx, int fy)
    {
        // The size is cut to the monitor first, then the position is moved so the window lies
        // inside. For the third case the largest x is 100 + 1280 - 540 = 840, and y = -3000
        // becomes the monitor's top, 50.
        var fitted = new WindowSettings { Width = w, Height = h, Position = new Vector2(x, y) }.FitTo(new Vector2(100, 50), 1280, 1024);
        Assert.Equal((fw, fh, new Vector2(fx, fy)), (fitted.Width, fitted.Height, fitted.Position!.Value));
    }

    [Fact]
    public void AMonitorOfUnknownSizeChangesNothing()
    {
        var settings = new WindowSettings { Width = 900, Height = 900, Position = new Vector2(-20, 10) };
        // A monitor of 0 x 0 must not shrink the window to nothing, and even the negative x is
        // kept.
        Assert.Equal(settings, settings.FitTo(Vector2.Zero, 0, 0));
    }

    /// <summary>The dotnet process of the game run with <paramref name="dataDir"/> (under xvfb-run it is not the process started).</summary>
    private static int? GamePid(string dataDir)
    {
        foreach (string proc in Directory.GetDirectories("/proc"))
        {
            // Only the directories of /proc named by a number are processes.
            if (!int.TryParse(Path.GetFileName(proc), out int pid)) continue;
            string[] argv;
            // The arguments in cmdline are separated by NUL characters. A process can end between
            // the listing and this read, or be closed to this user; either way the search goes on.
            try { argv = File.ReadAllText(Path.Combine(proc, "cmdline")).Split('\0'); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // The wrapper is started with the same data folder among its arguments, so the folder
            // alone does not single out the game; the program name must also end in "dotnet".
            if (argv.Length > 1 && argv[0].EndsWith("dotnet", StringComparison.Ordinal) && argv.Contains(dataDir)) return pid;
        }
        return null;
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void AHugeRememberedWindowOpensFittedAndAQuitSignalKeepsTheWindowAndTheSave()
    {
        if (Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1") { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the start, because the game reads its remembered placement while opening
        // the window.
        File.WriteAllText(Path.Combine(dir, "window.json"), """{ "width": 16384, "height": 16384, "x": 9000, "y": 9000 }""");
        string log = Path.Combine(dir, "kestrix.log");
        using var game = Executable.Running.Start(["--data-dir", dir], underXvfb: true);
        var clock = Stopwatch.StartNew();
        int? pid = null;
        // The prefs file shows the game got as far as its first frames.
        while (pid == null || !File.Exists(Path.Combine(dir, "prefs.json")))
        {
            // Checked on every round, so a game that dies early is reported at once and not as a
            // 30 s timeout.
            Assert.False(game.HasExited, "the game ended by itself");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the window did not open within 30 s");
            Thread.Sleep(100);
            // Once found, the id is kept and /proc is not searched again while the loop waits for
            // the prefs file.
            pid ??= GamePid(dir);
        }
        _output.WriteLine($"up after {clock.ElapsedMilliseconds} ms");
        // The signal goes to the game itself, not to the wrapper that was started, so the game's
        // own shutdown is what gets tested.
        using (var kill = Process.Start("kill", ["-s", "TERM", pid.Value.ToString()])) kill.WaitForExit();
        var run = game.Wait(30);

        _output.WriteLine(run.StdErr);
        // A process simply killed by the signal would not report 0, so this shows the game handled
        // it and ended in order.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("window: the remembered 16384x16384 is fitted to the monitor as 1280x1024", File.ReadAllText(log));
        var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window.json"))).RootElement;
        // Ranges are used because the saved size only has to fit the 1280 x 1024 screen; the
        // stored 16384 would fail.
        Assert.InRange(placement.GetProperty("width").GetInt32(), 64, 1280);
        Assert.InRange(placement.GetProperty("height").GetInt32(), 64, 1024);
        // At most 1280 - 64 = 1216, and 1024 - 64 = 960 for y, so at least 64 pixels lie between
        // the window's corner and the screen's far edges.
        Assert.InRange(placement.GetProperty("x").GetInt32(), 0, 1280 - 64);
        Assert.InRange(placement.GetProperty("y").GetInt32(), 0, 1024 - 64);
        // Shows that the progress file was also left intact by the shutdown, not just the window's
        // placement.
        Assert.Contains("\"game_first_open\": 0", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
