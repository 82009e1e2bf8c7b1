using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>Screens drawn by the real executable in a 540 x 960 window under Xvfb.</summary>
public sealed class ScreensWindowTests
{
    private readonly ITestOutputHelper _output;

    public ScreensWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    /// <summary>Runs the game on a data folder holding <paramref name="prefs"/> and checks its last frame.</summary>
    private void Shoot(string prefs, string[] args, Action<Png> check, string size = "540x960")
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        string shot = Path.Combine(dir, "screen.png");
        try
        {
            var run = Executable.Run(args.Concat(new[] { "--screenshot", shot, "--data-dir", dir, "--size", size }).ToArray(), underXvfb: true);
            _output.WriteLine(run.StdOut);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir, "kestrix.log")));
            check(Png.Read(shot));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheSettingsPopupIsACardOverADimmedGame() =>
        Shoot("{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}", new[] { "--open", "settings", "--frames", "420" }, png =>
        {
            var card = png[320, 480]; // between a switch's name and the switch
            Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the popup's card, got {card}");
            var tray = png[270, 820];
            Assert.True(tray.B < 70, $"the tray below the card should be dimmed, got {tray}");
            var corner = png[40, 40];
            Assert.True(corner.B < 110, $"the game's top corner should be dimmed as well, got {corner}");
        });

    [Fact]
    public void InAWideWindowThePopupsDimCoversTheLetterboxBarsToo() =>
        // 1000 x 700: the canvas is 394 pixels wide in the middle, the bars either side of it.
        Shoot("{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}", new[] { "--open", "settings", "--frames", "200" }, png =>
        {
            Assert.Equal((1000, 700), (png.Width, png.Height));
            var card = png[500, 330];
            Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the popup's card, got {card}");
            // Undimmed, the bars show the sky behind the canvas: blue above 95 in their middle, 130 at the top.
            foreach (var (x, y) in new[] { (40, 40), (40, 350), (960, 350), (960, 40), (150, 600) })
            {
                var bar = png[x, y];
                Assert.True(bar.B < 80 && bar.R < 45, $"the letterbox bar at ({x}, {y}) should be dimmed, got {bar}");
            }
        }, size: "1000x700");

    [Fact]
    public void ALaterLaunchOpensOnTheHomeScreenWithTheStripOfItsBlock() =>
        // Level 7 is next: 6 is won, the strip reads 6 (done), 7 (current), 8, 9 and 10 (no challenge opens at 10).
        Shoot("{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"isUnlock_level_006\": 1}", new[] { "--frames", "90" }, png =>
        {
            // Play, then the two lists, then My levels under them.
            var play = png[140, 660];
            Assert.True(play.G > 160 && play.R < 130 && play.B < 150, $"the Play button should be green, got {play}");
            var done = png[92, 460];
            Assert.True(done.G > 160 && done.R < 130, $"the first node (level 6, won) should be green, got {done}");
            var current = png[170, 460];
            Assert.True(current.R > 220 && current.G > 160 && current.B < 120, $"the second node (level 7, next) should be gold, got {current}");
            var grey = png[255, 462];
            Assert.True(grey.R > 200 && grey.G > 200 && grey.B > 180, $"the third node (level 8) should be light, got {grey}");
            // The line that joins the nodes stands out of the dark plate between them.
            var line = png[310, 472];
            Assert.True(line.R > 150 && line.G > 130, $"the line between levels 8 and 9 should be light, got {line}");
            var sky = png[270, 620];
            Assert.True(sky.B > 90 && sky.B > sky.R, $"the home screen's sky should cover the empty table, got {sky}");
        });
}
