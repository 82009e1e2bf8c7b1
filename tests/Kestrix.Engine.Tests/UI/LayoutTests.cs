/*
 * Checks where columns, rows, grids and anchor presets put their children, and when the layout
 * runs again. The tests build a small tree with UiBuilder, usually inside an Area of known size in
 * the canvas's top-left corner, so that Box reads positions as plain distances from 0, 0. Groups
 * arrange their children during Host.Step, so those tests step before they measure. Text heights
 * are taken from TextMetrics at the width the text should have been given, not written down as
 * numbers.
 */
using System.Numerics;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class LayoutTests : SceneTest
{
    /// <summary>Left, top, width, height in canvas units, measured from the canvas's top-left (y down), to read like a screen.</summary>
    private static (float X, float Y, float W, float H) Box(Component c) => Box(c.RectTransform!);

    /// <summary>
    /// Turns canvas corners (origin in the centre, y up) into a box with y down by adding 540 to x
    /// and taking y from 960. Corner 0 is read as lower left, 1 as upper left and 2 as upper right,
    /// which holds for an unrotated element. Corners (-540, 860), (-540, 960), (-340, 960) give (0,
    /// 0, 200, 100). Rounding to whole units absorbs float error.
    /// </summary>
    private static (float X, float Y, float W, float H) Box(RectTransform rt)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        rt.GetCanvasCorners(k);
        float x0 = k[0].X, y1 = k[1].Y, x1 = k[2].X, y0 = k[0].Y;
        return (MathF.Round(x0 + 540), MathF.Round(960 - y1), MathF.Round(x1 - x0), MathF.Round(y1 - y0));
    }

    private static RectTransform Area(UiBuilder ui, float w, float h)
    {
        var rt = ui.Node("Area");
        rt.Place(AnchorPreset.TopLeft, new Vector2(w, h));
        return rt;
    }

    [Fact]
    public void ColumnStacksFixedTextAndFlexibleChildrenInsideItsPadding()
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var area = Area(ui, 600, 1000);
        var col = ui.In(area).Column("Column", spacing: 20, padding: new Padding(30, 40, 30, 40));
        col.RectTransform!.Stretch();
        var inCol = ui.In(col);
        var head = inCol.Panel("Head", Color.White).Sized(height: 100);
        var text = inCol.Label("Text", "one line", 40, Color.White);
        var body = inCol.Panel("Body", Color.White).Fill();
        var foot = inCol.Panel("Foot", Color.White).Sized(200, 80);
        Host.Step();

        // The text is measured at 540, the 600 of the area less 30 of padding on either side. It
        // starts at 160 = 40 padding + 100 head + 20 spacing, and the foot ends at the lower
        // padding: 1000 - 40 - 80 = 880.
        float textH = TextMetrics.Measure(text, 540).Y;
        Assert.Equal((30f, 40f, 540f, 100f), Box(head));
        Assert.Equal((30f, 160f, 540f, MathF.Round(textH)), Box(text));
        // The flexible body takes what is left: 1000 - 80 padding - 3 x 20 spacing - 100 - text - 80.
        float bodyH = 1000 - 80 - 60 - 100 - textH - 80;
        var b = Box(body);
        Assert.Equal(MathF.Round(bodyH), b.H, 0f);
        Assert.Equal(MathF.Round(180 + textH), b.Y, 0f);
        // Stretch makes every child as wide as the column, fixed width or not.
        Assert.Equal((30f, 880f, 540f, 80f), Box(foot));
    }

    /// <summary>
    /// Two 200-wide panels with 100 between make a run of 500 in a row of 800. The 300 left over
    /// goes after the run, half to each side or before it, so A starts at 0, 150 or 300.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 150f)]
    [InlineData(TextAnchor.MiddleRight, 300f)]
    public void RowWithoutFlexibleChildrenAlignsTheRun(TextAnchor alignment, float firstX)
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var row = ui.In(Area(ui, 800, 200)).Row("Row", spacing: 100, alignment: alignment);
        row.RectTransform!.Stretch();
        var a = ui.In(row).Panel("A", Color.White).Sized(200, 50);
        var b = ui.In(row).Panel("B", Color.White).Sized(200, 120);
        Host.Step();
        Assert.Equal((firstX, 75f, 200f, 50f), Box(a)); // centred across the row
        Assert.Equal((firstX + 300, 40f, 200f, 120f), Box(b));
    }

    [Fact]
    public void FlexibleChildrenShareTheRoomByWeight()
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var row = ui.In(Area(ui, 1000, 100)).Row("Row", spacing: 50, stretch: true);
        row.RectTransform!.Stretch();
        var fixedOne = ui.In(row).Panel("Fixed", Color.White).Sized(width: 250);
        var one = ui.In(row).Panel("One", Color.White).Flexible(width: 1);
        var two = ui.In(row).Panel("Two", Color.White).Flexible(width: 2);
        Host.Step();
        // 1000 - 250 - 2 x 50 = 650 shared 1 : 2.
        Assert.Equal((0f, 0f, 250f, 100f), Box(fixedOne));
        Assert.Equal((300f, 0f, MathF.Round(650 / 3f), 100f), Box(one));
        Assert.Equal(MathF.Round(650 * 2 / 3f), Box(two).W);
        // The second share starts at 300 + 216.67 + 50 = 566.67 and is 433.33 wide. Rounded, 567 +
        // 433 ends exactly at the row's edge.
        Assert.Equal(1000f, Box(two).X + Box(two).W, 0f);
    }

    [Theory]
    [InlineData(0, 700f, 3)] // as many 200-wide cells as 700 holds with 40 between: 3
    [InlineData(2, 700f, 2)]
    public void GridFillsRowsLeftToRight(int columns, float width, int perRow)
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var grid = ui.In(Area(ui, width, 900)).Grid("Grid", new Vector2(200, 150), new Vector2(40, 30), columns, alignment: TextAnchor.UpperLeft);
        grid.RectTransform!.Stretch();
        var cells = Enumerable.Range(0, 5).Select(i => ui.In(grid).Panel("Cell" + i, Color.White)).ToList();
        Host.Step();
        // The step from cell to cell is size plus gap: 200 + 40 across and 150 + 30 down. Cell 4
        // with three to a row lands at column 1, row 1, so at (240, 180).
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(((i % perRow) * 240f, (i / perRow) * 180f, 200f, 150f), Box(cells[i]));
    }

    [Fact]
    public void PanelThatFitsItsHeightGrowsWithATextThatWraps()
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var card = ui.Column("Card", spacing: 10, padding: new Padding(20));
        card.RectTransform!.Place(AnchorPreset.Center, new Vector2(500, 0));
        card.FitHeight = true;
        var text = ui.In(card).Label("Text", "short", 40, Color.White);
        Host.Step();
        float one = card.RectTransform!.Size.Y;
        // The card's given height of 0 is replaced by its content: 20 of padding above and below
        // plus the text, measured at 500 - 40 = 460 wide. With a single child the spacing adds
        // nothing.
        Assert.Equal(MathF.Round(40 + TextMetrics.Measure(text, 460).Y), MathF.Round(one));

        text.Text = string.Join(' ', Enumerable.Repeat("a longer text that wraps", 6));
        Host.Step();
        float many = card.RectTransform!.Size.Y;
        Assert.True(many > one * 2, $"card height {one} -> {many}");
        Assert.Equal(MathF.Round(40 + TextMetrics.Measure(text, 460).Y), MathF.Round(many));
    }

    [Fact]
    public void LayoutRunsOnlyWhenSomethingChanged()
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var col = ui.Column("Column", spacing: 10);
        col.RectTransform!.Place(AnchorPreset.TopLeft, new Vector2(400, 800));
        var a = ui.In(col).Panel("A", Color.White).Sized(height: 100);
        var b = ui.In(col).Panel("B", Color.White).Sized(height: 100);
        Host.Step();
        // The count is read after the first Step, so the initial layout is left out and the checks
        // below compare differences.
        int passes = UiLayout.Passes;
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Equal(passes, UiLayout.Passes);

        a.RectTransform!.AnchoredPosition += new Vector2(0, 5); // a move alone changes no size
        Host.Step();
        Assert.Equal(passes, UiLayout.Passes);

        a.GameObject.SetActive(false); // hiding a child closes the gap
        Host.Step();
        Assert.Equal(passes + 1, UiLayout.Passes);
        Assert.Equal(0f, Box(b).Y);
    }

    [Theory]
    [InlineData(AnchorPreset.TopLeft, 10f, 20f, 100f, 50f)]
    [InlineData(AnchorPreset.TopRight, 890f, 20f, 100f, 50f)]
    [InlineData(AnchorPreset.BottomRight, 890f, 530f, 100f, 50f)]
    [InlineData(AnchorPreset.Center, 460f, 255f, 100f, 50f)] // margin is a plain offset: +10 right, +20 up
    [InlineData(AnchorPreset.StretchTop, 10f, 20f, 980f, 50f)]
    [InlineData(AnchorPreset.StretchLeft, 10f, 20f, 100f, 560f)]
    [InlineData(AnchorPreset.Stretch, 10f, 20f, 980f, 560f)]
    public void AnchorPresetsHangAnElementOnItsParentsEdges(AnchorPreset preset, float x, float y, float w, float h)
    {
        var ui = new UiBuilder(Canvas.Create("c"));
        var parent = Area(ui, 1000, 600);
        var child = ui.In(parent).Node("Child");
        // Place works at once, so no Step is needed before measuring. At an edge the margin pushes
        // inwards: TopRight gives x = 1000 - 100 - 10 = 890. A stretched axis ignores the given
        // size and loses the margin on both sides: 1000 - 2 x 10 = 980.
        child.Place(preset, new Vector2(100, 50), new Vector2(10, 20));
        Assert.Equal((x, y, w, h), Box(child));
    }
}
