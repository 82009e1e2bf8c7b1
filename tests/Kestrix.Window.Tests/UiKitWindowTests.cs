using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The ui-kit scene in a 540 x 960 window under Xvfb; pixels are checked where the layout dump of the same frame
/// puts its pieces (a rotated piece is listed with its rectangle before the turn).
/// </summary>
public sealed class UiKitWindowTests
{
    private readonly ITestOutputHelper _output;

    public UiKitWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    private static (Png Png, GameLayout Layout)? _shot;

    private (Png Png, GameLayout Layout) Shot()
    {
        if (_shot is { } done) return done;
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        using var dir = new TempFolder("kestrix-kit", create: false);
        string shot = dir.Combine("ui-kit.png"), layout = dir.Combine("ui-kit.json");
        var run = Executable.Run(new[] { "--scene", "ui-kit", "--frames", "30", "--screenshot", shot, "--dump-layout", layout, "--data-dir", dir.Path, "--size", "540x960" }, underXvfb: true);
        _output.WriteLine(run.StdOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        string log = File.ReadAllText(dir.Combine("kestrix.log"));
        Assert.DoesNotContain(" ERROR ", log); // a shader that did not compile or an icon atlas not found says so here
        _shot = (Png.Read(shot), GameLayout.Read(layout));
        return _shot.Value;
    }

    private static (int X, int Y) Px(double x, double y) => ((int)Math.Round(x), (int)Math.Round(y));

    private static bool Surface((byte R, byte G, byte B) c) => c.R > 235 && c.G > 230 && c.B > 215;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 150 && c.B < 130;
    private static bool BorderBlue((byte R, byte G, byte B) c) => c.B > 190 && c.R < 130 && c.G > 120;
    private static bool Backdrop((byte R, byte G, byte B) c) => c.B > c.R + 30 && c.R < 140 && !BorderBlue(c);

    [Fact]
    public void RoundedPanelIsClearAtItsCornersFilledInsideAndBordered()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shot();
        Assert.Equal((540, 960), (png.Width, png.Height));
        // "Rounded": radius 28 pixels, border 4; a pixel in from each corner of its rectangle is outside the curve.
        var rounded = layout.ByName("Rounded");
        foreach (var (x, y) in new[] { Px(rounded.X + 1, rounded.Y + 1), Px(rounded.Right - 1, rounded.Y + 1), Px(rounded.X + 1, rounded.Bottom - 1), Px(rounded.Right - 1, rounded.Bottom - 1) })
            Assert.True(Backdrop(png[x, y]), $"corner pixel ({x}, {y}) should show the backdrop, got {png[x, y]}");
        var inside = rounded.At(0.25, 0.2);
        Assert.True(Surface(png[inside]), $"inside should be the surface colour, got {png[inside]}");
        var edge = Px(rounded.X + 2, rounded.Centre.Y);
        Assert.True(BorderBlue(png[edge]), $"the left edge should be the blue border, got {png[edge]}");
        var past = Px(rounded.X - 4, rounded.Centre.Y);
        Assert.False(BorderBlue(png[past]) || Surface(png[past]), $"left of the panel should be clear, got {png[past]}");

        // The rotated panel: its lower middle is gold, and the corner an unturned box would have there is not.
        var rotated = layout.ByName("Rotated");
        var centre = rotated.At(0.5, 0.8);
        Assert.True(Gold(png[centre]), $"rotated panel should be gold below its icon, got {png[centre]}");
        var unturned = rotated.At(0.11, 0.11);
        Assert.False(Gold(png[unturned]), $"the turned panel should leave ({unturned.X}, {unturned.Y}) clear, got {png[unturned]}");
    }

    [Fact]
    public void SlicedFrameKeepsItsBorderWidthAtTwoSizes()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shot();
        // Border 18 units = 9 pixels, on frames of 300 x 160 and 520 x 110 units; measured across each left and top
        // edge from just outside the frame's rectangle.
        int Run((int X, int Y) from, int dx, int dy)
        {
            var (x, y) = from;
            while (!Gold(png[x, y])) { x += dx; y += dy; }
            int n = 0;
            while (Gold(png[x, y])) { x += dx; y += dy; n++; }
            return n;
        }
        (int Left, int Top) Border(GameLayout.Element frame) =>
            (Run(Px(frame.X - 3, frame.Centre.Y), 1, 0), Run(Px(frame.Centre.X, frame.Y - 3), 0, 1));
        var smallFrame = layout.ByName("FrameSmall");
        var small = Border(smallFrame);
        var wide = Border(layout.ByName("FrameWide"));
        _output.WriteLine($"small {small}, wide {wide}");
        foreach (int w in new[] { small.Left, small.Top, wide.Left, wide.Top }) Assert.InRange(w, 7, 11);
        Assert.InRange(wide.Left - small.Left, -1, 1);
        Assert.InRange(wide.Top - small.Top, -1, 1);
        // The middle is left clear.
        var mid = smallFrame.Centre;
        Assert.True(Backdrop(png[mid]), $"the frame's middle should be clear, got {png[mid]}");
    }

    [Fact]
    public void IconsAreDrawnOnTheirTiles()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var (png, layout) = Shot();
        // The play icon on the first tile: ink in its middle (the triangle's, left of the box's), the tile's surface beside it.
        var ink = layout.ByName("play").At(0.4, 0.5);
        var (r, g, b) = png[ink];
        Assert.True(r < 110 && g < 110 && b < 140, $"the play icon's middle should be ink, got {png[ink]}");
        var tile = layout.ByName("Tile play").At(0.08, 0.5);
        Assert.True(Surface(png[tile]), $"the tile should show beside the icon, got {png[tile]}");
        // The star in the rounded panel, gold on the surface; the close icon (third tile) crosses in its middle.
        var star = layout.ByPath("Rounded/Star").Centre;
        Assert.True(Gold(png[star]), $"the star should be gold, got {png[star]}");
        var cross = layout.ByName("close").Centre;
        Assert.True(png[cross].R < 110, $"the close icon should cross at its middle, got {png[cross]}");
    }
}
