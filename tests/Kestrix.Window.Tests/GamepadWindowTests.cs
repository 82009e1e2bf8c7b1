using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// A pad in the real window. This machine has no /dev/uinput, so no virtual pad can be plugged in; instead a
/// scripted pad is played into raylib's own gamepad state (its automation events) and the game reads it
/// through the same raylib calls as a real one: plugged in mid-run, A on the home screen, Start in play.
/// </summary>
public sealed class GamepadWindowTests
{
    private readonly ITestOutputHelper _output;

    public GamepadWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    [Fact]
    public void APadPluggedInMidRunPlaysFromTheHomeScreenAndStartOpensTheSettings()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        using var dir = new TempFolder("kestrix-pad");
        // A later launch: it opens on the home screen.
        File.WriteAllText(dir.Combine("prefs.json"), "{\"current_level\": 2, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, \"game_first_open\": 0}");
        string script = dir.Combine("pad.txt");
        File.WriteAllLines(script,
        [
            "# no pad until frame 60",
            "60",
            "90 RightFaceDown",   // A, the bottom face button: Play
            "96",
            "400 stick 0 0.3",    // a thumb resting on the stick: nothing
            "420 MiddleRight",    // Start: the settings during play
            "426",
        ]);
        string shot = dir.Combine("shot.png"), layout = dir.Combine("layout.json");
        var run = Executable.Run(["--pad-script", script, "--frames", "700", "--screenshot", shot, "--dump-layout", layout, "--data-dir", dir.Path, "--size", "540x960"], underXvfb: true);
        _output.WriteLine(run.StdOut + run.StdErr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        string log = File.ReadAllText(dir.Combine("kestrix.log"));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "INFO gamepad 0: connected"));
        var png = Png.Read(shot);
        var elements = GameLayout.Read(layout);
        // The settings popup of a level in play: its card in the middle, the game dimmed round it.
        var card = png[ScreensWindowTests.SettingsCard(elements)];
        Assert.True(card.R > 235 && card.G > 230 && card.B > 215, $"the middle should be the settings popup's card, got {card}");
        var tray = png[ScreensWindowTests.BelowSettingsCard(elements)];
        Assert.True(tray.B < 70, $"the tray below the card should be dimmed, got {tray}");
    }
}

public sealed class PadScriptTests : IDisposable
{
    private readonly string _file = TempFolder.NewPath("kestrix-padscript") + ".txt";

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("10 RightFaceDown\n20\n30 stick -1 0.5 MiddleRight\n40 unplugged", null)]
    [InlineData("# only a note\n", null)]
    [InlineData("10 A", "line 1: \"A\" is not a raylib gamepad button, \"stick X Y\" (each -1 to 1) or \"unplugged\"")]
    [InlineData("10\n10 Middle", "line 2: \"10\" is not a frame number after 10")]
    [InlineData("x Middle", "line 1: \"x\" is not a frame number after -1")]
    [InlineData("5 stick 2 0", "line 1: \"stick\" is not a raylib gamepad button, \"stick X Y\" (each -1 to 1) or \"unplugged\"")]
    [InlineData("5 Unknown", "line 1: \"Unknown\" is not a raylib gamepad button, \"stick X Y\" (each -1 to 1) or \"unplugged\"")]
    public void AScriptIsReadStrictlyWithTheLineOfItsFault(string text, string? fault)
    {
        File.WriteAllText(_file, text);
        var script = Kestrix.Engine.Raylib.PadScript.Load(_file, out string? error);
        if (fault == null)
        {
            Assert.Null(error);
            Assert.NotNull(script);
        }
        else
        {
            Assert.Null(script);
            Assert.Equal($"{_file}: {fault}", error);
        }
    }
}
