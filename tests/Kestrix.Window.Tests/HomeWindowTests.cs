/*
 * Starts the game once on a prepared save, lets it write a screenshot after a fixed number of
 * frames, and judges the home screen by single pixels. The save, log and screenshot share one
 * temporary folder, which is deleted whether the test passes or fails.
 */
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>The home screen of a later launch, drawn by the real executable in a 540 x 960 window under Xvfb.</summary>
public sealed class HomeWindowTests
{
    private readonly ITestOutputHelper _output;

    public HomeWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    [Fact]
    public void ALaterLaunchOpensOnTheHomeScreenWithTheStripOfItsBlock()
    {
        // Checked before the search for xvfb-run, so a machine without it can opt out; otherwise
        // its absence fails the test.
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Level 7 is next: 6 is won, the strip reads 6 (done), 7 (current), 8, 9, 10 and the challenge.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"isUnlock_level_006\": 1}");
        string shot = Path.Combine(dir, "home.png");
        try
        {
            var run = Executable.Run(new[] { "--frames", "90", "--screenshot", shot, "--data-dir", dir, "--size", "540x960" }, underXvfb: true);
            _output.WriteLine(run.StdOut);
            // The exit code comes first because its message carries stderr, while a failed run may
            // leave no log or screenshot to read.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir, "kestrix.log")));
            var png = Png.Read(shot);
            var play = png[140, 737];
            Assert.True(play.G > 160 && play.R < 130 && play.B < 150, $"the Play button should be green, got {play}");
            // The strip's nodes are sampled on one row, 448, about 82 pixels apart: x = 61, 144
            // and 226. Colours are tested as ranges, not exact values.
            var done = png[61, 448];
            Assert.True(done.G > 160 && done.R < 130, $"the first node (level 6, won) should be green, got {done}");
            var current = png[144, 448];
            Assert.True(current.R > 220 && current.G > 160 && current.B < 120, $"the second node (level 7, next) should be gold, got {current}");
            var grey = png[226, 448];
            Assert.True(grey.R > 200 && grey.G > 200 && grey.B > 180, $"the third node (level 8) should be light, got {grey}");
            var tray = png[270, 620];
            Assert.True(tray.B > 90 && tray.B > tray.R, $"the home screen's sky should cover the empty table, got {tray}");
        }
        finally
        {
            // An IOException escaping from this finally block would replace the assertion failure
            // that is the real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
