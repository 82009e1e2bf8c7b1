using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The lists, the 3D previews, the challenge win view and the first level's lesson, drawn by the real
/// executable in a 540 x 960 window under Xvfb, and a fresh installation played by the autoplayer.
/// </summary>
public sealed class ListsWindowTests
{
    private readonly ITestOutputHelper _output;

    public ListsWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    /// <summary>Fourteen levels won, the first special level too, the castle finished.</summary>
    private const string Progress = "{\"current_level\": 14, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1, "
        + "\"castle_complete\": 1, \"castle_isWatched\": 1, \"isUnlock_special_001\": 1, "
        + "\"isUnlock_level_001\": 1, \"isUnlock_level_002\": 1, \"isUnlock_level_003\": 1, \"isUnlock_level_004\": 1, \"isUnlock_level_005\": 1, "
        + "\"isUnlock_level_006\": 1, \"isUnlock_level_007\": 1, \"isUnlock_level_008\": 1, \"isUnlock_level_009\": 1, \"isUnlock_level_010\": 1, "
        + "\"isUnlock_level_011\": 1, \"isUnlock_level_012\": 1, \"isUnlock_level_013\": 1, \"isUnlock_level_014\": 1}";

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(png[x, y])) n++;
        return n;
    }

    private static bool Grey((byte R, byte G, byte B) p) => p.R > 120 && Math.Abs(p.R - p.G) < 14 && Math.Abs(p.G - p.B) < 14;
    private static bool Warm((byte R, byte G, byte B) p) => p.R > p.B + 60;

    private Png Shoot(string open, int frames, string? prefs)
    {
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-lists-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        string shot = Path.Combine(dir, open + ".png");
        try
        {
            var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dir, "--size", "540x960" };
            if (open != "lesson") args.InsertRange(0, new[] { "--open", open });
            var run = Executable.Run(args, underXvfb: true);
            _output.WriteLine(run.StdOut);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(dir, "kestrix.log")));
            return Png.Read(shot);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("levels-middle")]
    [InlineData("challenges")]
    public void AListIsRowsOfCardsUnderItsTitle(string open)
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shoot(open, 90, Progress);
        // The backdrop's blue shows only between the cards: most of the list area is covered.
        int area = (510 - 30) * (860 - 140);
        int sky = Count(png, 30, 140, 510, 860, p => p.B > p.R + 70 && p.B > 150);
        Assert.True(sky < area / 3, $"{sky} of {area} list pixels are bare backdrop");
        // Pictures are drawn in the cards: warm or grey cube colours.
        Assert.True(Count(png, 30, 140, 510, 860, p => Warm(p) || Grey(p)) > 4000, "no pictures in the cells");
    }

    [Theory]
    [InlineData("level-preview", false)]
    [InlineData("challenge-preview", true)]
    public void APreviewShowsTheModelOnTheSkyOfItsOwnCamera(string open, bool grey)
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shoot(open, 120, Progress);
        var sky = png[270, 232];
        Assert.True(sky.B > 190 && sky.R > 120 && sky.R < 170, $"the top of the picture should be the preview's sky, got {sky}");
        int model = Count(png, 40, 230, 500, 690, grey ? Grey : Warm);
        Assert.True(model > 3000, $"only {model} model pixels in the picture");
    }

    [Fact]
    public void AChallengeWinViewShowsTheModelWhereTheBoardWas()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shoot("win-stage", 470, "{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1}");
        int model = Count(png, 60, 250, 480, 600, Grey);
        Assert.True(model > 3000, $"only {model} grey model pixels where the board was");
    }

    [Fact]
    public void TheFirstLevelsLessonDimsAllButTheTray()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shoot("lesson", 240, null);
        var top = png[270, 400];
        var tray = png[270, 760];
        Assert.True(top.B < 60, $"the board area should be dimmed, got {top}");
        Assert.True(tray.B > top.B + 40, $"the tray should stand out of the dim, got {tray} against {top}");
        // The caption sits just above the tray, in white.
        Assert.True(Count(png, 100, 430, 440, 520, p => p.R > 230 && p.G > 230 && p.B > 230) > 200, "no caption above the tray");
    }

    [Fact]
    public void AFreshInstallationPlaysBothLessonsThroughInTwelveLevelsAndExitsCleanly()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-lessons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = Executable.Run(new[] { "--headless", "--autoplay", "--levels", "12", "--data-dir", dir, "--verbose" }, underXvfb: false, timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.Contains("autoplay: tap to continue", run.StdOut);
            Assert.Contains("autoplay: hint lesson, pressing the hint button", run.StdOut);
            Assert.Contains("autoplay: level preview turned", run.StdOut);
            Assert.Contains("autoplay: 12 level(s) won, quitting", run.StdOut);
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"IsTutPlaceDone\": 1", prefs);
            Assert.Contains("\"IsTutHintDone\": 1", prefs);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
