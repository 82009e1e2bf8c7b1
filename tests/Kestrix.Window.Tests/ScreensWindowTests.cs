using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>Screens drawn by the real executable in a 540 x 960 window under Xvfb.</summary>
public sealed class ScreensWindowTests
{
    private readonly ITestOutputHelper _output;

    public ScreensWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    /// <summary>
    /// Runs the game on a data folder holding <paramref name="prefs"/> and checks its last frame, where the
    /// layout dump of that frame says its elements are.
    /// </summary>
    private void Shoot(string prefs, string[] args, Action<Png, GameLayout> check, string size = "540x960")
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        using var dir = new TempFolder("kestrix-screens");
        File.WriteAllText(dir.Combine("prefs.json"), prefs);
        string shot = dir.Combine("screen.png"), layout = dir.Combine("layout.json");
        var run = Executable.Run(args.Concat(new[] { "--screenshot", shot, "--dump-layout", layout, "--data-dir", dir.Path, "--size", size }).ToArray(), underXvfb: true);
        _output.WriteLine(run.StdOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(dir.Combine("kestrix.log")));
        check(Png.Read(shot), GameLayout.Read(layout));
    }

    /// <summary>The settings popup's card: between the first switch's name and the switch.</summary>
    internal static (int X, int Y) SettingsCard(GameLayout layout)
    {
        var label = layout.ByPath("toggleSound/Label");
        var toggle = layout.ByPath("toggleSound/switch");
        return ((int)Math.Round((label.Right + toggle.X) / 2), toggle.Centre.Y);
    }

    /// <summary>The game's tray under the settings popup: below the card, above the ad banner.</summary>
    internal static (int X, int Y) BelowSettingsCard(GameLayout layout)
    {
        var card = layout.ByPath("popupSettings/Panel");
        var banner = layout.ByName("Banner");
        return (card.Centre.X, (int)Math.Round((card.Bottom + banner.Y) / 2));
    }

    [Fact]
    public void TheSettingsPopupIsACardOverADimmedGame() =>
        Shoot("{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}", new[] { "--open", "settings", "--frames", "420" }, (png, layout) =>
        {
            var card = png[SettingsCard(layout)];
            Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the popup's card, got {card}");
            var tray = png[BelowSettingsCard(layout)];
            Assert.True(tray.B < 70, $"the tray below the card should be dimmed, got {tray}");
            var corner = png[layout.ByName("buttonSettings").At(0.25, 0.25)];
            Assert.True(corner.B < 110, $"the game's top corner should be dimmed as well, got {corner}");
        });

    [Fact]
    public void InAWideWindowThePopupsDimCoversTheLetterboxBarsToo() =>
        // 1000 x 700: the canvas is 394 pixels wide in the middle, the bars either side of it.
        Shoot("{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}", new[] { "--open", "settings", "--frames", "200" }, (png, layout) =>
        {
            Assert.Equal((1000, 700), (png.Width, png.Height));
            var card = png[SettingsCard(layout)];
            Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the popup's card, got {card}");
            // Undimmed, the bars show the sky behind the canvas: blue above 95 in their middle, 130 at the top.
            // The canvas is where the home screen's backdrop is laid out (hidden behind the game, it keeps its place).
            var canvas = layout.Rect("UIManager/homeScreen/Backdrop");
            Assert.True(canvas.X > 100 && canvas.Right < png.Width - 100, $"the canvas should leave bars either side, got {canvas}");
            (int, int) Left(double across, double down) => ((int)(canvas.X * across), (int)(png.Height * down));
            (int, int) Right(double across, double down) => ((int)(canvas.Right + (png.Width - canvas.Right) * across), (int)(png.Height * down));
            foreach (var (x, y) in new[] { Left(0.13, 0.06), Left(0.13, 0.5), Right(0.87, 0.5), Right(0.87, 0.06), Left(0.5, 0.86) })
            {
                var bar = png[x, y];
                Assert.True(bar.B < 80 && bar.R < 45, $"the letterbox bar at ({x}, {y}) should be dimmed, got {bar}");
            }
        }, size: "1000x700");

    [Fact]
    public void ALaterLaunchOpensOnTheHomeScreenWithTheStripOfItsBlock() =>
        // Level 7 is next: 6 is won, the strip reads 6 (done), 7 (current), 8, 9 and 10 (no challenge opens at 10).
        Shoot("{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"isUnlock_level_006\": 1}", new[] { "--frames", "90" }, (png, layout) =>
        {
            // Play, then the two lists, then My levels under them.
            var playButton = layout.ByName("playButton");
            var play = png[playButton.At(0.1, 0.5)];
            Assert.True(play.G > 160 && play.R < 130 && play.B < 150, $"the Play button should be green, got {play}");
            var done = png[layout.ByName("complete").At(0.3, 0.35)];
            Assert.True(done.G > 160 && done.R < 130, $"the first node (level 6, won) should be green, got {done}");
            var current = png[layout.ByName("current").At(0.25, 0.35)];
            Assert.True(current.R > 220 && current.G > 160 && current.B < 120, $"the second node (level 7, next) should be gold, got {current}");
            var nodes = layout.AllByName("grey");
            var grey = png[nodes[0].At(0.25, 0.35)];
            Assert.True(grey.R > 200 && grey.G > 200 && grey.B > 180, $"the third node (level 8) should be light, got {grey}");
            // The line that joins the nodes stands out of the dark plate between them.
            var between = ((int)Math.Round((nodes[0].Right + nodes[1].X) / 2), layout.ByName("Line").Centre.Y);
            var line = png[between];
            Assert.True(line.R > 150 && line.G > 130, $"the line between levels 8 and 9 should be light, got {line}");
            var strip = layout.ByName("Strip");
            var sky = png[strip.Centre.X, (int)Math.Round((strip.Bottom + playButton.Y) / 2)];
            Assert.True(sky.B > 90 && sky.B > sky.R, $"the home screen's sky should cover the empty table, got {sky}");
        });
}
