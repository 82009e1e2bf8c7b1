/*
 * Starts the real game on a prepared or empty data folder and judges the result from outside. The
 * window tests go through Shoot, which returns the last frame's pixels with the layout of the same
 * frame; they take rectangles from the layout and count pixels of an expected colour inside them.
 * The final test runs headless instead and checks the printed lines and the saved preferences.
 * With KESTRIX_SKIP_WINDOW_TESTS=1 each test returns early and passes.
 */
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

    /// <summary>
    /// The right and bottom edges are excluded, so adjoining areas share no pixel. Edges that meet
    /// or cross give 0, which fails a test that wants a minimum.
    /// </summary>
    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(png[x, y])) n++;
        return n;
    }

    /// <summary>The pixels inside a rectangle of the layout, <paramref name="inset"/> pixels in from each side, that match.</summary>
    private static int Count(Png png, GameLayout.Element e, int inset, Func<(byte R, byte G, byte B), bool> match) =>
        Count(png, (int)e.X + inset, (int)e.Y + inset, (int)e.Right - inset, (int)e.Bottom - inset, match);

    /// <summary>
    /// Bright and nearly colourless: (150, 140, 130) passes, with steps of 10, while (150, 130,
    /// 130) fails on its step of 20. White passes as well.
    /// </summary>
    private static bool Grey((byte R, byte G, byte B) p) => p.R > 120 && Math.Abs(p.R - p.G) < 14 && Math.Abs(p.G - p.B) < 14;
    /// <summary>
    /// The sum is an int and does not wrap: at B = 194 only R = 255 passes, and above that nothing
    /// does.
    /// </summary>
    private static bool Warm((byte R, byte G, byte B) p) => p.R > p.B + 60;

    /// <summary>The last frame of a run that opens <paramref name="open"/>, and that frame's layout.</summary>
    private (Png Png, GameLayout Layout) Shoot(string open, int frames, string? prefs)
    {
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        using var dir = new TempFolder("kestrix-lists");
        // Null leaves the folder without a save, so the game starts as a fresh installation.
        if (prefs != null) File.WriteAllText(dir.Combine("prefs.json"), prefs);
        string shot = dir.Combine(open + ".png"), layout = dir.Combine(open + ".json");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--dump-layout", layout, "--data-dir", dir.Path, "--size", "540x960" };
        // "lesson" is only a name for the output files here: no --open is passed, and the fresh
        // start itself leads to the lesson.
        if (open != "lesson") args.InsertRange(0, new[] { "--open", open });
        var run = Executable.Run(args, underXvfb: true);
        _output.WriteLine(run.StdOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        // A run can log an error and still exit with 0, so the log is checked as well.
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(dir.Combine("kestrix.log")));
        // Both files are read here, before the using declaration disposes the folder they are in.
        return (Png.Read(shot), GameLayout.Read(layout));
    }

    /// <summary>
    /// Two pixel counts work together: little bare backdrop shows that cards fill the list, and
    /// enough warm or grey pixels show that the cards have pictures.
    /// </summary>
    [Theory]
    [InlineData("levels-middle")]
    [InlineData("challenges")]
    public void AListIsRowsOfCardsUnderItsTitle(string open)
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shoot(open, 90, Progress);
        // The list's viewport above the ad banner, less the margin round its cards.
        var list = layout.AllByName("list").Single();
        // The lower edge comes from the banner's top, not from the list's own bottom, so the ad's
        // pixels are not counted.
        var (x0, y0, x1, y1) = ((int)list.X + 16, (int)list.Y + 24, (int)list.Right - 16, (int)layout.ByName("Banner").Y - 25);
        // The backdrop's blue shows only between the cards: most of the list area is covered.
        int area = (x1 - x0) * (y1 - y0);
        // Blue must be strong and well above red: (100, 150, 200) counts as backdrop, (140, 150,
        // 200) does not.
        int sky = Count(png, x0, y0, x1, y1, p => p.B > p.R + 70 && p.B > 150);
        Assert.True(sky < area / 3, $"{sky} of {area} list pixels are bare backdrop");
        // Pictures are drawn in the cards: warm or grey cube colours.
        Assert.True(Count(png, x0, y0, x1, y1, p => Warm(p) || Grey(p)) > 4000, "no pictures in the cells");
    }

    /// <summary>
    /// The flag picks the colour to look for: grey for the challenge's model, warm for the level's.
    /// </summary>
    [Theory]
    [InlineData("level-preview", false)]
    [InlineData("challenge-preview", true)]
    public void APreviewShowsTheModelOnTheSkyOfItsOwnCamera(string open, bool grey)
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shoot(open, 120, Progress);
        var frame = layout.ByPath("preview/Frame");
        // A point halfway across and just under the top edge of the frame, where the sky is
        // expected rather than the model.
        var sky = png[frame.At(0.5, 0.05)];
        Assert.True(sky.B > 190 && sky.R > 120 && sky.R < 170, $"the top of the picture should be the preview's sky, got {sky}");
        // The inset of 24 keeps the frame's border out of the count. Sky cannot pass for a warm
        // model: with B above 190 it would need R above 250, and the check above holds it under
        // 170.
        int model = Count(png, frame, 24, grey ? Grey : Warm);
        Assert.True(model > 3000, $"only {model} model pixels in the picture");
    }

    [Fact]
    public void AChallengeWinViewShowsTheModelWhereTheBoardWas()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        // The screenshot is of the last frame, so the 470 frames decide which moment of the win
        // view is judged; a different count may catch another stage of it.
        var (png, layout) = Shoot("win-stage", 470, "{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1}");
        // Where the board was: between the stage's plate at the top and the reward line under the model.
        var plate = layout.ByName("gamePlane");
        var reward = layout.ByName("challengeRewardTextPill");
        // The reward pill gives the columns, the plate's bottom and the pill's top give the rows.
        // If the layout put the pill above the plate's bottom, the count would be 0 and the test
        // would fail.
        int model = Count(png, (int)reward.X, (int)plate.Bottom, (int)reward.Right, (int)reward.Y, Grey);
        Assert.True(model > 3000, $"only {model} grey model pixels where the board was");
    }

    [Fact]
    public void TheFirstLevelsLessonDimsAllButTheTray()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shoot("lesson", 240, null);
        // The dimmed point is compared with the tray's centre in blue, both against a fixed limit
        // and against each other, so a screen that is dark all over fails too.
        var top = png[layout.ByName("dim top").At(0.5, 0.75)];
        var tray = png[layout.ByPath("tutorial highlight/frame").Centre];
        Assert.True(top.B < 60, $"the board area should be dimmed, got {top}");
        Assert.True(tray.B > top.B + 40, $"the tray should stand out of the dim, got {tray} against {top}");
        // The caption sits just above the tray, in white.
        var caption = layout.ByName("caption");
        // Y grows downwards, so a caption above the tray has a bottom no greater than the tray's
        // Y.
        Assert.True(caption.Bottom <= layout.ByPath("tutorial highlight/frame").Y, $"the caption should be above the tray, at {caption}");
        Assert.True(Count(png, caption, 0, p => p.R > 230 && p.G > 230 && p.B > 230) > 200, "no caption above the tray");
    }

    [Fact]
    public void AFreshInstallationPlaysBothLessonsThroughInTwelveLevelsAndExitsCleanly()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-lessons-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder is new and gets no prefs.json, which makes this a first start; the time
            // limit is long because twelve levels are played through.
            var run = Executable.Run(new[] { "--headless", "--autoplay", "--levels", "12", "--data-dir", dir, "--verbose" }, underXvfb: false, timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
            Assert.Contains("autoplay: tap to continue", run.StdOut);
            Assert.Contains("autoplay: hint lesson, pressing the hint button", run.StdOut);
            Assert.Contains("autoplay: level preview turned", run.StdOut);
            Assert.Contains("autoplay: 12 level(s) won, quitting", run.StdOut);
            // The matches below include the space after the colon, so they depend on how the save
            // is laid out as well as on its values.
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
