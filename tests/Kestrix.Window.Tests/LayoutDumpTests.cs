using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>--dump-layout: the elements it lists are where the window draws them.</summary>
public sealed class LayoutDumpTests
{
    private readonly ITestOutputHelper _output;

    public LayoutDumpTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    private const string Home = "{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"isUnlock_level_006\": 1}";

    [Fact]
    public void TheHomeScreensPlayButtonIsFoundByItsTextWhereTheWindowDrawsIt()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-dump-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), Home);
            string shot = Path.Combine(dir, "home.png"), window = Path.Combine(dir, "layout-window.json"), headless = Path.Combine(dir, "layout-headless.json");
            var run = Executable.Run(["--frames", "90", "--size", "540x960", "--data-dir", dir, "--screenshot", shot, "--dump-layout", window], underXvfb: true);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            var layout = GameLayout.Read(window);
            Assert.Equal((90, 540, 960), (layout.Frame, layout.Width, layout.Height));

            var play = layout.ByText("Play");
            Assert.Equal(("playButton", "button", true, true, true), (play.Name, play.Kind, play.Visible, play.Interactable, play.Reachable));
            Assert.Equal(play, layout.ByName("playButton"));
            // Its label is listed too, as a text inside the button's rectangle.
            var label = layout.Elements.Single(e => e.Kind == "text" && e.Text == "Play" && e.Visible);
            Assert.True(label.X >= play.X && label.Y >= play.Y && label.X + label.Width <= play.X + play.Width && label.Y + label.Height <= play.Y + play.Height);
            // The screen's pixels agree: the button's green face at the middle of its rectangle, the sky above it.
            var png = Png.Read(shot);
            var face = png[play.Centre.X - (int)(play.Width / 3), play.Centre.Y];
            Assert.True(face.G > 160 && face.R < 130 && face.B < 150, $"the Play button should be green at {play.Centre}, got {face}");
            var above = png[play.Centre.X, (int)play.Y - 12];
            Assert.False(above.G > 160 && above.R < 130, $"above the rectangle should not be the button, got {above}");
            // What the game keeps off screen is listed as not visible: the game screen's hint button.
            Assert.Contains(layout.Elements, e => e.Name == "buttonHint" && !e.Visible && !e.Interactable);

            // Headless, the same frame of the same launch (a folder of its own: the first run has used up the
            // installation's first open, so the next would start with an app-open ad over the screen) has the same layout.
            string again = Path.Combine(dir, "again");
            Directory.CreateDirectory(again);
            File.WriteAllText(Path.Combine(again, "prefs.json"), Home);
            run = Executable.Run(["--headless", "--frames", "90", "--size", "540x960", "--data-dir", again, "--dump-layout", headless], underXvfb: false);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.Equal(play, GameLayout.Read(headless).ByText("Play"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
