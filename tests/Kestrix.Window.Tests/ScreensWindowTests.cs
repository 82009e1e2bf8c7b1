using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>The settings popup of a running level, drawn by the real executable in a 540 x 960 window under Xvfb.</summary>
public sealed class ScreensWindowTests
{
    private readonly ITestOutputHelper _output;

    public ScreensWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    [Fact]
    public void TheSettingsPopupIsACardOverADimmedGame()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}");
        string shot = Path.Combine(dir, "settings.png");
        try
        {
            var run = Executable.Run(new[] { "--open", "settings", "--frames", "420", "--screenshot", shot, "--data-dir", dir, "--size", "540x960" }, underXvfb: true);
            _output.WriteLine(run.StdOut);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir, "kestrix.log")));
            var png = Png.Read(shot);
            var card = png[270, 480];
            Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the popup's card, got {card}");
            var tray = png[270, 820];
            Assert.True(tray.B < 70, $"the tray below the card should be dimmed, got {tray}");
            var corner = png[40, 40];
            Assert.True(corner.B < 110, $"the game's top corner should be dimmed as well, got {corner}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
