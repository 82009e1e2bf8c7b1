using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The real executable renders the render-test scene in a window under Xvfb; the screenshot's pixels are
/// checked where the layout dump of the same frame puts the UI pieces, and for the 3D view (which the dump
/// does not list) against the scene's camera (see RenderTestScene: 96 pixels a world unit from the centre).
/// </summary>
public sealed class WindowRenderTests
{
    private readonly ITestOutputHelper _output;

    public WindowRenderTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    private (Png Shot, GameLayout Layout, string Log, Executable.Result Run) Render(string size, string? resizeTo = null) => Render(size, resizeTo, out _);

    private (Png Shot, GameLayout Layout, string Log, Executable.Result Run) Render(string size, string? resizeTo, out string placement)
    {
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb (.ci/run does), or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        using var folder = new TempFolder("kestrix-window");
        string dir = folder.Path;
        string shot = Path.Combine(dir, "shots", "render-test.png"), layout = Path.Combine(dir, "layout.json");
        var args = new List<string> { "--scene", "render-test", "--frames", "60", "--screenshot", shot, "--dump-layout", layout, "--data-dir", dir, "--size", size };
        if (resizeTo != null) args.AddRange(new[] { "--resize-to", resizeTo });
        var run = Executable.Run(args, underXvfb: true);
        _output.WriteLine(run.StdOut);
        _output.WriteLine(run.StdErr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        string log = File.ReadAllText(Path.Combine(dir, "kestrix.log"));
        placement = File.ReadAllText(Path.Combine(dir, "window.json"));
        return (Png.Read(shot), GameLayout.Read(layout), log, run);
    }

    private static bool Dominant(Png png, int x, int y, char channel)
    {
        var (r, g, b) = png[x, y];
        return channel switch
        {
            'r' => r > 150 && g < 90 && b < 90,
            'g' => g > 150 && r < 90 && b < 90,
            'b' => b > 150 && r < 90 && g < 120,
            'y' => r > 150 && g > 150 && b < 90,
            _ => false,
        };
    }

    private static int Count(Png png, GameLayout.Element e, Func<byte, byte, byte, bool> match, double down = 1) =>
        Count(png, (int)e.X, (int)e.Y, (int)e.Right, (int)(e.Y + e.Height * down), match);

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    [Fact]
    public void RenderTestSceneDrawsCubesPreviewAndChineseLabel()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout, log, run) = Render("540x960");
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.Equal("", run.StdErr.Trim()); // raylib's and ALSA's chatter stays out of the console
        Assert.Equal("", run.StdOut.Trim()); // and a scene with no shapes has no start-up line to print
        // raylib's start-up lines are in the log; its line for each mesh and texture is not.
        Assert.Contains("raylib: Initializing raylib", log);
        Assert.DoesNotContain("Mesh uploaded successfully", log);
        Assert.DoesNotContain("Texture loaded successfully (", log);

        // +X is right of centre: red at x +1.6, green at x -1.6.
        Assert.True(Dominant(png, 424, 240, 'r'), $"expected red right of centre, got {png[424, 240]}");
        Assert.True(Dominant(png, 116, 240, 'g'), $"expected green left of centre, got {png[116, 240]}");
        // The near blue cube hides the middle of the far yellow one; the yellow shows around it.
        Assert.True(Dominant(png, 270, 432, 'b'), $"expected the near blue cube, got {png[270, 432]}");
        Assert.True(Dominant(png, 345, 432, 'y'), $"expected the far yellow cube, got {png[345, 432]}");
        // The ghost cube blends: lighter than the background, far from white.
        var (gr, gg, gb) = png[116, 624];
        var (br, _, _) = png[116, 540];
        Assert.InRange(gr, br + 30, 200);
        Assert.True(Math.Abs(gr - gg) < 20 && Math.Abs(gr - gb) < 20, $"ghost should be grey, got {png[116, 624]}");

        // The render-texture panel shows the teal background and the magenta cube.
        var preview = layout.ByName("Preview Panel");
        int teal = Count(png, preview, (r, g, b) => r < 40 && g is > 60 and < 120 && b is > 70 and < 130);
        int magenta = Count(png, preview, (r, g, b) => r > 80 && b > 80 && g < 60);
        Assert.True(teal > 5000, $"preview background pixels: {teal}");
        Assert.True(magenta > 3000, $"preview cube pixels: {magenta}");
        // Upright: the cube's centre of mass sits near the panel's centre, and the dim bottom face is below it.
        int magentaTop = Count(png, preview, (r, g, b) => r > 80 && b > 80 && g < 60, down: 0.5);
        Assert.InRange(magentaTop, magenta / 4, magenta * 3 / 4);

        // The label: white strokes on the dark blue panel, four glyphs wide, with the shipped font.
        Assert.Contains("font: fonts/kestrix-ui.otf with", log);
        var label = layout.ByName("Label Panel");
        int ink = Count(png, label, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(ink > 400, $"label pixels: {ink}");
        var (pr, pg, pb) = png[(int)label.X + 15, label.Centre.Y];
        Assert.True(pb > 60 && pr < 60 && pg < 60, $"label panel should be dark blue, got {png[(int)label.X + 15, label.Centre.Y]}");
        int inkLeft = InkColumn(png, (int)label.Y, (int)label.Bottom, fromLeft: true), inkRight = InkColumn(png, (int)label.Y, (int)label.Bottom, fromLeft: false);
        Assert.InRange(inkRight - inkLeft, 150, 260); // 4 glyphs of 50 px; "?" fallbacks would be far narrower
        Assert.InRange((inkLeft + inkRight) / 2, label.Centre.X - 15, label.Centre.X + 15); // centred

        // Radial fill 0.75 from the top, clockwise: the upper-left quarter stays orange, the rest is white.
        var radial = layout.ByName("Radial");
        Assert.True(IsWhite(png[radial.At(0.79, 0.21)]), $"upper-right quarter should be filled, got {png[radial.At(0.79, 0.21)]}");
        Assert.True(IsWhite(png[radial.At(0.21, 0.79)]), $"lower-left quarter should be filled, got {png[radial.At(0.21, 0.79)]}");
        var (or, og, ob) = png[radial.At(0.21, 0.21)];
        Assert.True(or > 200 && og is > 100 and < 180 && ob < 60, $"upper-left quarter should be orange, got {png[radial.At(0.21, 0.21)]}");

        // A readable texture keeps its rows from the top: red, green above blue, white.
        var sprite = layout.ByName("Sprite");
        var (topLeft, topRight, bottomLeft, bottomRight) = (sprite.At(0.25, 0.25), sprite.At(0.75, 0.25), sprite.At(0.25, 0.75), sprite.At(0.75, 0.75));
        Assert.True(Dominant(png, topLeft.X, topLeft.Y, 'r'), $"sprite top-left should be red, got {png[topLeft]}");
        Assert.True(Dominant(png, topRight.X, topRight.Y, 'g'), $"sprite top-right should be green, got {png[topRight]}");
        Assert.True(Dominant(png, bottomLeft.X, bottomLeft.Y, 'b'), $"sprite bottom-left should be blue, got {png[bottomLeft]}");
        Assert.True(IsWhite(png[bottomRight]), $"sprite bottom-right should be white, got {png[bottomRight]}");

        // The mask, the middle half of the cyan bar's width (the dump lists the bar, not the mask), clips the bar.
        static bool Cyan((byte R, byte G, byte B) c) => c.R < 80 && c.G > 180 && c.B > 180;
        var bar = layout.ByPath("Mask/Bar");
        var (inside, left, right) = (bar.Centre, bar.At(0.15, 0.5), bar.At(0.8, 0.5));
        Assert.True(Cyan(png[inside]), $"bar inside the mask should show, got {png[inside]}");
        Assert.False(Cyan(png[left]), $"bar left of the mask should be clipped, got {png[left]}");
        Assert.False(Cyan(png[right]), $"bar right of the mask should be clipped, got {png[right]}");
    }

    [Theory]
    [InlineData("960x960", null)]
    [InlineData("540x960", "960x960")] // opened portrait, resized ten frames in
    public void WideWindowLetterboxesTheCanvas(string size, string? resizeTo)
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        // 960 x 960: the canvas is 540 x 960 pixels, centred, so its left edge is at x 210.
        var (png, layout, _, _) = Render(size, resizeTo, out string placement);
        Assert.Equal((960, 960), (png.Width, png.Height));
        var remembered = System.Text.Json.JsonDocument.Parse(placement).RootElement;
        Assert.Equal((960, 960), (remembered.GetProperty("width").GetInt32(), remembered.GetProperty("height").GetInt32()));
        var label = layout.ByName("Label Panel");
        Assert.Equal(210 + 45, label.X); // the panel stands 45 pixels into the canvas
        var outside = ((int)label.X / 2, label.Centre.Y);
        var (lr, lg, lb) = png[outside];
        Assert.False(lb > 60 && lr < 60 && lg < 60, $"left of the canvas must not show the label panel, got {png[outside]}");
        var inside = ((int)label.X + 15, label.Centre.Y);
        var (pr, pg, pb) = png[inside];
        Assert.True(pb > 60 && pr < 60 && pg < 60, $"label panel expected inside the letterboxed canvas, got {png[inside]}");
        // The 3D view fills the whole window: the red cube is still right of the window's centre.
        Assert.True(Dominant(png, 480 + 154, 240, 'r'), $"expected red right of centre, got {png[634, 240]}");
    }

    private static bool IsWhite((byte R, byte G, byte B) c) => c.R > 230 && c.G > 230 && c.B > 230;

    private static int InkColumn(Png png, int y0, int y1, bool fromLeft)
    {
        for (int i = 0; i < png.Width; i++)
        {
            int x = fromLeft ? i : png.Width - 1 - i;
            for (int y = y0; y < y1; y++)
                if (IsWhite(png[x, y])) return x;
        }
        return -1;
    }
}
