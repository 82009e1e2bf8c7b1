/*
 * Drives a UiListView over up to a thousand data rows and checks that it shows the right cells
 * while creating few of them. Source plays the data side: the list asks it for the count, the
 * sizes and a filled cell, and Source in turn asks the list for a cell of the fitting template.
 * MakeList builds and loads the list, then the tests move it through its Scroller, by finger or by
 * wheel. Shown reads the cells really present in the tree, and Expected works out the same answer
 * from the sizes alone.
 */
using System.Numerics;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

/// <summary>
/// The recycling list and the scroll view under it, headless: a list 800 x 1000 canvas units in the middle
/// of the canvas (its top edge at canvas y 500), driven by the finger, the wheel and its own calls.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UiListViewTests : SceneTest
{
    private const float ViewHeight = 1000;

    /// <summary>
    /// Kind is set once, when a template creates the cell, while Index is rewritten at each fill.
    /// Comparing the two reveals a cell that came from the wrong template's pool.
    /// </summary>
    private sealed class Cell : Component
    {
        public int Index = -1;
        public int Kind;
    }

    private sealed class Source : IUiListDataSource
    {
        public int Count = 1000;
        public Func<int, float> Size = _ => 100;
        public readonly Template<Cell>[] Templates;
        /// <summary>
        /// Counts requests for a filled cell, reused cells included, so it differs from the number
        /// of cells created.
        /// </summary>
        public int Fills;

        /// <summary>
        /// At least one kind is needed, because GetCellView picks the template by dataIndex modulo
        /// their number: with three, index 7 uses template 1.
        /// </summary>
        public Source(int kinds = 1)
        {
            Templates = new Template<Cell>[kinds];
            for (int k = 0; k < kinds; k++)
            {
                // The factory runs later, when the list needs a cell. A for loop shares one k
                // among its lambdas, so without this copy each cell of a three-kind source would
                // get Kind 3.
                int kind = k;
                Templates[k] = new Template<Cell>("cell " + k, p =>
                {
                    var go = GameObject.CreateUi("cell", p);
                    go.AddComponent<UiImage>();
                    var c = go.AddComponent<Cell>();
                    c.Kind = kind;
                    return c;
                });
            }
        }

        public int GetNumberOfCells(UiListView list) => Count;
        public float GetCellViewSize(UiListView list, int dataIndex) => Size(dataIndex);

        public Component GetCellView(UiListView list, int dataIndex)
        {
            var c = list.GetCellView(Templates[dataIndex % Templates.Length]);
            c.Index = dataIndex;
            Fills++;
            return c;
        }
    }

    private static UiListView MakeList(Source? source, float spacing = 0, float padTop = 0, float padBottom = 0)
    {
        var canvas = Canvas.Create("c");
        var go = GameObject.CreateUi("list", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(800, ViewHeight);
        go.AddComponent<UiImage>().Color = Color.Clear;
        go.AddComponent<UiMask>();
        var list = go.AddComponent<UiListView>();
        // Spacing and padding are set before the source is loaded, so the first layout already
        // uses them. With a null source the list stays unloaded.
        list.Spacing = spacing;
        list.PaddingTop = padTop;
        list.PaddingBottom = padBottom;
        if (source != null)
        {
            list.DataSource = source;
            list.ReloadData();
        }
        return list;
    }

    private static Vector2 At(float x, float y) => Screen.CanvasToScreen(new Vector2(x, y));

    /// <summary>The cells in view now, checked against where the data says they are.</summary>
    private static List<int> Shown(UiListView list, Source source)
    {
        // Walks the content's children rather than asking the list, so the list's own records are
        // not trusted. Inactive children are skipped as not in view. The checks on the way are
        // part of the result: calling this also verifies template, position and size of the cells
        // found.
        var content = list.Scroller.Content!;
        var shown = new List<int>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var go = content.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var cell = go.GetComponent<Cell>()!;
            Assert.Equal(cell.Index % source.Templates.Length, cell.Kind); // never filled from another template's pool
            Assert.Equal(-list.GetCellOffset(cell.Index), go.RectTransform!.AnchoredPosition.Y);
            Assert.Equal(source.Size(cell.Index), go.RectTransform.Size.Y);
            shown.Add(cell.Index);
        }
        // Reuse leaves the children in an order unrelated to the data, so the indices are sorted
        // before comparing.
        shown.Sort();
        return shown;
    }

    /// <summary>Every cell overlapping [top, top + view), worked out the slow way.</summary>
    private static List<int> Expected(Source s, float spacing, float padTop, float top)
    {
        // Cells that merely touch an edge do not count. With rows of 100 and top = 100, cell 0
        // ends at 100 and is out, cells 1 to 10 are in, and cell 11 starts at 1100 and is out. At
        // 99.5 the answer is 0 to 10, eleven cells.
        var want = new List<int>();
        float y = padTop;
        for (int i = 0; i < s.Count; i++)
        {
            float h = s.Size(i);
            if (y + h > top && y < top + ViewHeight) want.Add(i);
            y += h + spacing;
        }
        return want;
    }

    /// <summary>
    /// Name, spacing, top padding and the offsets to try. Some offsets sit on edges: in the padded
    /// layout cell 0 spans 50..150, so 150 is its lower edge and 160 falls in the gap before cell 1
    /// at 170.
    /// </summary>
    public static TheoryData<string, float, float, float[]> Layouts => new()
    {
        { "even", 0, 0, new[] { 0f, 50, 100, 99.5f, 99_000 } },
        { "spaced and padded", 20, 50, new[] { 0f, 115, 150, 160, 1000, 118_000 } },
        { "uneven", 10, 0, new[] { 0f, 333, 4321, 20_000, 74_000 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ShowsExactlyTheCellsOverlappingTheView(string layout, float spacing, float padTop, float[] offsets)
    {
        var source = new Source();
        // Heights run from 40 to 220, and each fiftieth cell is 900 taller, so cell 0 at 940
        // nearly fills the view by itself.
        if (layout == "uneven") source.Size = i => 40 + (i * 37 % 7) * 30 + (i % 50 == 0 ? 900 : 0);
        var list = MakeList(source, spacing, padTop, padBottom: 30);
        Host.Step();
        // The loop adds a spacing after the last cell too, so one is taken off in advance. The
        // padded layout gives 50 + 30 - 20 + 1000 x 120 = 120,060.
        float total = padTop + 30 - spacing;
        for (int i = 0; i < source.Count; i++) total += source.Size(i) + spacing;
        Assert.Equal(total, list.ContentHeight, 2);
        foreach (float offset in offsets)
        {
            // No Step follows: the cells must be right as soon as SetOffset returns.
            list.Scroller.SetOffset(new Vector2(0, offset));
            float top = MathF.Min(offset, total - ViewHeight); // kept inside the range
            Assert.Equal(top, list.Scroller.Offset.Y, 2);
            var want = Expected(source, spacing, padTop, top);
            Assert.Equal(want, Shown(list, source));
            var (first, last) = list.VisibleRange;
            Assert.Equal((want[0], want[^1]), (first, last));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ScrollingTheWholeListReusesAFewCellsPerTemplate(int kinds)
    {
        var source = new Source(kinds);
        var list = MakeList(source, spacing: 10);
        Host.Step();
        int most = 0;
        // Steps of 37 are shorter than a row, so no cell is jumped over and the fill count below
        // can be exact. The last values of y pass the greatest offset and are held at the end.
        for (float y = 0; y <= list.ContentHeight; y += 37)
        {
            list.Scroller.SetOffset(new Vector2(0, y));
            Host.Step();
            most = Math.Max(most, Shown(list, source).Count);
        }
        Assert.Equal(999, list.VisibleRange.Last); // the end is reached
        Assert.InRange(most, 10, 11); // 1000 units of 110-unit rows
        // Each template made no more cells than it ever showed at once, plus one of its kind in flight.
        Assert.InRange(list.CreatedCellCount, most, most + kinds);
        // A cell is either active or pooled, so the two together must account for each one
        // created.
        int pooled = source.Templates.Sum(t => list.PooledCellCount(t));
        Assert.Equal(list.CreatedCellCount, pooled + list.ActiveCellCount);
        Assert.Equal(1000, source.Fills); // scrolling one way, each cell is filled once, as it comes into view
    }

    [Fact]
    public void JumpScrollsLinearlyToTheCellAndStopsAtTheEnd()
    {
        var source = new Source();
        var list = MakeList(source, spacing: 20, padTop: 50);
        Host.Step();
        // The cell comes first in view, the gap above it showing as the padding shows above cell 0.
        float target = list.GetCellOffset(500) - 20;
        Assert.Equal(50 + 500 * 120f - 20, target);
        // Half a second is 30 frames, so after 15 a linear jump to 60,030 stands at 30,015.
        list.JumpToDataIndex(500, 0.5f);
        Host.Step(15); // a quarter... half the time at 60 frames a second
        Assert.Equal(target / 2, list.Scroller.Offset.Y, 1);
        Host.Step(15);
        Assert.Equal(target, list.Scroller.Offset.Y, 1);
        Assert.False(list.Scroller.IsJumping);
        // Cell 499 spans 59,930..60,030 and ends exactly at the view's top, so it no longer counts
        // as visible.
        Assert.Equal(500, list.VisibleRange.First);
        Host.Step(30);
        Assert.Equal(target, list.Scroller.Offset.Y, 1); // no glide afterwards

        // Without a duration the jump is done when the call returns. Cell 995 would need an offset
        // of 119,430, but 120,030 of content allows 119,030.
        list.JumpToDataIndex(995); // near the end: the list cannot scroll that far
        Assert.Equal(list.Scroller.MaxOffset.Y, list.Scroller.Offset.Y);
        Assert.Equal(999, list.VisibleRange.Last);
        Assert.Equal(Expected(source, 20, 50, list.Scroller.Offset.Y), Shown(list, source));
    }

    [Fact]
    public void AReloadAskedBeforeTheDataSourceDrawsOnceItArrivesAndReloadGoesBackToTheTop()
    {
        var list = MakeList(null);
        list.ReloadData();
        Host.Step();
        Assert.Equal(0, list.ActiveCellCount);
        var source = new Source { Count = 50 };
        // Assigning the source carries out the earlier reload, with no second ReloadData and no
        // Step.
        list.DataSource = source;
        Assert.Equal(Enumerable.Range(0, 10).ToList(), Shown(list, source));

        list.Scroller.SetOffset(new Vector2(0, 2000));
        source.Count = 3;
        // The reload reads the count again. Three rows make 300 units, less than the view, so
        // there is nothing left to scroll.
        list.ReloadData();
        Assert.Equal(0, list.Scroller.Offset.Y);
        Assert.Equal(new List<int> { 0, 1, 2 }, Shown(list, source));
        Assert.Equal(300, list.ContentHeight);
        Assert.Equal(0, list.Scroller.MaxOffset.Y);
    }

    [Fact]
    public void WheelNotchesScrollByTheSensitivityAndStayInRange()
    {
        var source = new Source { Count = 30 }; // 3000 units: at most 2000 down
        var list = MakeList(source);
        Host.Step();
        void Wheel(float notches)
        {
            Host.Scroll(At(0, 0), new Vector2(0, notches));
            Host.Step();
        }
        // Negative notches scroll down, 120 units each. Five back up would be 600 from 240 and
        // stop at 0; a hundred down would be 12,000 and stop at 2000.
        Wheel(-2);
        Assert.Equal(240, list.Scroller.Offset.Y);
        Wheel(5);
        Assert.Equal(0, list.Scroller.Offset.Y);
        Wheel(-100);
        Assert.Equal(2000, list.Scroller.Offset.Y);
        Host.Step(30);
        Assert.Equal(2000, list.Scroller.Offset.Y);
        Assert.Equal(new List<int> { 20, 21, 22, 23, 24, 25, 26, 27, 28, 29 }, Shown(list, source));
    }

    [Fact]
    public void AFlingGlidesOnAndSlowsByTheDecelerationRateEachSecond()
    {
        var source = new Source();
        var list = MakeList(source);
        var s = list.Scroller;
        Host.Step();
        Host.Press(At(0, -300));
        Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.MoveTo(At(0, -300 + 60 * i)); // 60 units a frame: 3600 a second
            Host.Step();
        }
        Assert.Equal(600, s.Offset.Y, 0.5f);
        Host.Release(At(0, 300));
        Host.Step();
        // The speed, in units a second, is read after the first gliding frame. That frame's v0 /
        // 60 is therefore a term of its own here and in the final sum.
        float v0 = s.Velocity.Y;
        Assert.Equal(600 + v0 / 60, s.Offset.Y, 0.5f); // gliding from the frame of the release
        Assert.InRange(v0, 1500, 3600);
        Host.Step(60);
        // Sixty frames are one second, so the ratio of the speeds is the rate itself.
        Assert.Equal(s.DecelerationRate, s.Velocity.Y / v0, 2);
        Assert.True(s.Offset.Y > 600 + v0 * 0.3f, $"the list should glide on, at {s.Offset.Y}");
        Host.Step(600);
        Assert.Equal(Vector2.Zero, s.Velocity);
        // Gliding from v0 with speed v0 * rate^t covers v0 / ln(1/rate) in all.
        Assert.Equal(600 + v0 / 60 + v0 / MathF.Log(1 / s.DecelerationRate), s.Offset.Y, 0.02f * v0);
        Assert.Equal(Expected(source, 0, 0, s.Offset.Y), Shown(list, source));
    }

    [Fact]
    public void PulledPastTheTopTheListGivesLessAndSpringsBackWithoutOvershoot()
    {
        var source = new Source();
        var list = MakeList(source);
        var s = list.Scroller;
        Host.Step();
        Host.Press(At(0, 200));
        Host.Step();
        Host.MoveTo(At(0, -100));
        Host.Step();
        float small = s.Offset.Y;
        Host.MoveTo(At(0, -400));
        Host.Step();
        float far = s.Offset.Y;
        Assert.InRange(small, -300, -1);
        Assert.InRange(far, -ViewHeight, small - 1); // further, but less than the finger's 600
        Assert.True(-far < 600 * 0.5f, $"pulled {far} for 600");
        Assert.Equal(0, list.VisibleRange.First);
        Host.Release(At(0, -400));
        // Offsets are negative while the list is pulled down, so an overshoot would show as a
        // highest value above 0. The release takes effect in the loop's first Step.
        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, s.Offset.Y);
        }
        Assert.Equal(0, s.Offset.Y);
        Assert.Equal(0, highest);
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void ADragFromACellScrollsTheListAndTheCellDoesNotClick()
    {
        var source = new Source();
        var list = MakeList(source);
        Host.Step();
        // Cell 5 spans 500..600 in the content, so its centre is at canvas y 500 - 550 = -50,
        // where the drag starts. It stays in view at offset 300, so it is not recycled and keeps
        // the button added here.
        var cell = list.GetActiveCell(5)!;
        var button = cell.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Host.Drag(At(0, -50), At(0, 250), steps: 10, holdFrames: 30);
        Assert.Equal(0, clicks);
        Assert.False(button.IsHeld);
        Assert.Equal(300, list.Scroller.Offset.Y, 1f);
        Host.Tap(At(0, 500 - 550 + 300)); // the same cell, now 300 units higher
        Assert.Equal(1, clicks);
    }
}
