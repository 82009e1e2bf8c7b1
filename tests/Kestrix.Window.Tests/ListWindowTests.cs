using System.Globalization;
using System.Text.RegularExpressions;
using Kestrix.Desktop;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The real executable shows the ui-list scene under Xvfb and xdotool drives the real mouse through XTest:
/// zero-length clicks (press and release in one event batch), wheel notches, a slow drag. The scene logs
/// its readout each time the list comes to rest; the last screenshot's pixels show the cells it names.
/// The button and the list are found in the scene's layout dump; the 540 x 960 window shows half a pixel per
/// canvas unit.
/// </summary>
public sealed partial class ListWindowTests
{
    private const float PixelsPerUnit = 0.5f;
    private static readonly float Pitch = UiKitListSection.CellSize + UiKitListSection.Spacing;

    private readonly ITestOutputHelper _output;

    public ListWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    private static int Px(float units) => (int)(units * PixelsPerUnit);

    private sealed record Rest(int TopCell, float Offset, int Clicks, string Picked);

    [GeneratedRegex(@"ui-list: top cell (-?\d+), offset (-?\d+), clicks (\d+), picked (\w+)")]
    private static partial Regex RestLine();

    [Fact]
    public void ZeroLengthClicksWheelAndDragReachTheList()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        if (Executable.FindOnPath("xvfb-run") == null || Executable.FindOnPath("xdotool") == null)
            Assert.Fail("xvfb-run and xdotool are needed: install xvfb and xdotool (.ci/run does), or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        var layout = GameLayout.Probe("{}", ["--scene", "ui-list"], 30, _output);
        var button = layout.ByText("Tap me");
        var list = layout.ByName("List");
        int listTop = (int)list.Y;
        int column = list.At(0.76, 0).X; // a column through the cells, apart from the drag
        using var folder = new TempFolder("kestrix-list");
        string dir = folder.Path;
        string shot = folder.Combine("list.png");
        var (buttonX, buttonY) = button.Centre;
        var (middleX, middleY) = list.Centre;
        int dragFrom = list.At(0.5, 0.77).Y, dragTo = dragFrom - 340; // pixels: 340 up is 680 canvas units down the list
        // Each xdotool click sends press and release back to back: both arrive within one frame.
        string script = $$"""
            set -u
            "$DOTNET" "$GAME_DLL" --scene ui-list --frames 720 --size 540x960 --data-dir '{{dir}}' --screenshot '{{shot}}' &
            game=$!
            for i in $(seq 1 300); do grep -q 'ui-list: ready' '{{dir}}/kestrix.log' 2>/dev/null && break; sleep 0.1; done
            w=$(timeout 30 xdotool search --sync --name Kestrix | head -1)
            [ -n "$w" ] || { echo "no game window" >&2; kill $game; exit 3; }
            sleep 0.5
            xdotool mousemove --window $w {{buttonX}} {{buttonY}}
            for i in 1 2 3; do xdotool click 1; sleep 0.25; done
            xdotool mousemove --window $w {{middleX}} {{middleY}}
            sleep 0.2
            for i in 1 2 3; do xdotool click 5; sleep 0.1; done
            sleep 1
            xdotool mousemove --window $w {{middleX}} {{dragFrom}} mousedown 1
            for y in $(seq {{dragFrom - 10}} -10 {{dragTo}}); do xdotool mousemove --window $w {{middleX}} $y; sleep 0.016; done
            sleep 0.7
            xdotool mouseup 1
            sleep 1.5
            xdotool mousemove --window $w {{column}} {{listTop + 30}} click 1
            wait $game
            """;
        var run = Executable.RunScriptUnderXvfb(script);
        _output.WriteLine(run.StdOut);
        _output.WriteLine(run.StdErr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "kestrix.log"));
        _output.WriteLine(log);
        Assert.Contains("input: mouse buttons read as events", log);
        var rests = RestLine().Matches(log).Select(m => new Rest(
            int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Groups[4].Value)).ToList();

        // Three zero-length clicks on the button: three clicks.
        Assert.Contains(rests, r => r.Clicks == 3 && r.Offset == 0);
        // Three wheel notches down: one cell each, the list shows cell 3 at the top.
        var wheeled = rests.First(r => r.Clicks == 3 && r.Offset > 0);
        Assert.Equal(new Rest(1, 120, 3, "none"), wheeled);
        Assert.Contains(new Rest(3, 3 * Pitch, 3, "none"), rests);
        // The drag began on a cell and moved the list 680 units (a held finger leaves little glide): no cell was picked.
        var dragged = rests.First(r => r.Offset > 3 * Pitch);
        Assert.InRange(dragged.Offset, 3 * Pitch + 680 - 10, 3 * Pitch + 680 + 30);
        Assert.Equal((int)(dragged.Offset / Pitch), dragged.TopCell);
        Assert.Equal("none", dragged.Picked);
        // A zero-length click on the cell 30 pixels below the list's top picks it.
        int under = (int)((dragged.Offset + 30 / PixelsPerUnit) / Pitch);
        Assert.Equal(dragged with { Picked = under.ToString(CultureInfo.InvariantCulture) }, rests[^1]);

        // The screenshot shows the list where the log says it is: that cell's colour, clipped to the viewport.
        var png = Png.Read(shot);
        int centreRow = listTop + Px(under * Pitch + UiKitListSection.CellSize / 2 - dragged.Offset);
        var want = UiKitListSection.Palette[under % UiKitListSection.Palette.Length];
        var got = png[column, centreRow];
        Assert.True(Near(got, want), $"cell {under} at row {centreRow} should be {want}, got {got}");
        var above = png[column, listTop - 5];
        Assert.False(UiKitListSection.Palette.Any(c => Near(above, c)), $"cells must be clipped to the list, got {above} above it");
    }

    private static bool Near((byte R, byte G, byte B) px, Kestrix.Engine.Color c) =>
        Math.Abs(px.R - c.r * 255) < 20 && Math.Abs(px.G - c.g * 255) < 20 && Math.Abs(px.B - c.b * 255) < 20;
}
