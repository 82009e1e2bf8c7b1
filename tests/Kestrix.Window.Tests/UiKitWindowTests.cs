using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The ui-kit scene in a 540 x 960 window under Xvfb; pixels are checked at the places its layout puts its
/// pieces (see UiKitScene: canvas units, half a pixel a unit, pixel = ((x + 540) / 2, (960 - y) / 2)).
/// </summary>
public sealed class UiKitWindowTests
{
    private readonly ITestOutputHelper _output;

    public UiKitWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    private static Png? _shot;

    private Png Shot()
    {
        if (_shot != null) return _shot;
        if (Executable.FindOnPath("xvfb-run") == null)
            Assert.Fail("xvfb-run is not installed: install xvfb, or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-kit-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "ui-kit.png");
        var run = Executable.Run(new[] { "--scene", "ui-kit", "--frames", "30", "--screenshot", shot, "--data-dir", dir, "--size", "540x960" }, underXvfb: true);
        _output.WriteLine(run.StdOut);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "kestrix.log"));
        Assert.DoesNotContain(" ERROR ", log); // a shader that did not compile or an icon atlas not found says so here
        _shot = Png.Read(shot);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return _shot;
    }

    private static (int X, int Y) Px(float x, float y) => ((int)MathF.Round((x + 540) / 2), (int)MathF.Round((960 - y) / 2));

    private static bool Surface((byte R, byte G, byte B) c) => c.R > 235 && c.G > 230 && c.B > 215;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 150 && c.B < 130;
    private static bool BorderBlue((byte R, byte G, byte B) c) => c.B > 190 && c.R < 130 && c.G > 120;
    private static bool Backdrop((byte R, byte G, byte B) c) => c.B > c.R + 30 && c.R < 140 && !BorderBlue(c);

    [Fact]
    public void RoundedPanelIsClearAtItsCornersFilledInsideAndBordered()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shot();
        Assert.Equal((540, 960), (png.Width, png.Height));
        // "Rounded": x -5..245, y 376..776, radius 56, border 8.
        foreach (var (x, y) in new[] { Px(-3, 774), Px(243, 774), Px(-3, 378), Px(243, 378) })
            Assert.True(Backdrop(png[x, y]), $"corner pixel ({x}, {y}) should show the backdrop, got {png[x, y]}");
        var inside = Px(60, 700);
        Assert.True(Surface(png[inside.X, inside.Y]), $"inside should be the surface colour, got {png[inside.X, inside.Y]}");
        var edge = Px(-1, 576);
        Assert.True(BorderBlue(png[edge.X, edge.Y]), $"the left edge should be the blue border, got {png[edge.X, edge.Y]}");
        var past = Px(-13, 576);
        Assert.False(BorderBlue(png[past.X, past.Y]) || Surface(png[past.X, past.Y]), $"left of the panel should be clear, got {png[past.X, past.Y]}");

        // The rotated panel: its lower middle is gold, and the corner an unturned box would have there is not.
        var centre = Px(383, 506);
        Assert.True(Gold(png[centre.X, centre.Y]), $"rotated panel should be gold below its icon, got {png[centre.X, centre.Y]}");
        var unturned = Px(293, 666);
        Assert.False(Gold(png[unturned.X, unturned.Y]), $"the turned panel should leave ({unturned.X}, {unturned.Y}) clear, got {png[unturned.X, unturned.Y]}");
    }

    [Fact]
    public void SlicedFrameKeepsItsBorderWidthAtTwoSizes()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shot();
        // Border 18 units = 9 pixels, on frames of 300 x 160 and 520 x 110 units; measured across each left and top edge.
        int Run(int x, int y, int dx, int dy)
        {
            while (!Gold(png[x, y])) { x += dx; y += dy; }
            int n = 0;
            while (Gold(png[x, y])) { x += dx; y += dy; n++; }
            return n;
        }
        var small = (Left: Run(Px(-430, 262).X, Px(-430, 262).Y, 1, 0), Top: Run(Px(-274, 348).X, Px(-274, 348).Y, 0, 1));
        var wide = (Left: Run(Px(-102, 262).X, Px(-102, 262).Y, 1, 0), Top: Run(Px(164, 323).X, Px(164, 323).Y, 0, 1));
        _output.WriteLine($"small {small}, wide {wide}");
        foreach (int w in new[] { small.Left, small.Top, wide.Left, wide.Top }) Assert.InRange(w, 7, 11);
        Assert.InRange(wide.Left - small.Left, -1, 1);
        Assert.InRange(wide.Top - small.Top, -1, 1);
        // The middle is left clear.
        var mid = Px(-274, 262);
        Assert.True(Backdrop(png[mid.X, mid.Y]), $"the frame's middle should be clear, got {png[mid.X, mid.Y]}");
    }

    [Fact]
    public void IconsAreDrawnOnTheirTiles()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var png = Shot();
        // The play icon on the first tile (x -484..-384, y 148..48): ink in its middle, the tile's surface beside it.
        var ink = Px(-440, 98);
        var (r, g, b) = png[ink.X, ink.Y];
        Assert.True(r < 110 && g < 110 && b < 140, $"the play icon's middle should be ink, got {png[ink.X, ink.Y]}");
        var tile = Px(-476, 98);
        Assert.True(Surface(png[tile.X, tile.Y]), $"the tile should show beside the icon, got {png[tile.X, tile.Y]}");
        // The star in the rounded panel, gold on the surface; the close icon (third tile) crosses in its middle.
        var star = Px(120, 576);
        Assert.True(Gold(png[star.X, star.Y]), $"the star should be gold, got {png[star.X, star.Y]}");
        var cross = Px(-186, 98);
        Assert.True(png[cross.X, cross.Y].R < 110, $"the close icon should cross at its middle, got {png[cross.X, cross.Y]}");
    }
}
