using System.Numerics;
using Kestrix.Desktop;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.UI;

namespace Kestrix.Bench;

/// <summary>
/// The 1,000-cell recycled list of the maintainer scenes, scrolled headless at 60 frames a second by a
/// repeating four-second script: a finger drag and fling, wheel notches, a timed jump to another cell.
/// Reports the engine's frame time and the bytes it allocates per frame once the cell pools are warm.
/// </summary>
public sealed class ListScrollBench : IBenchmark
{
    public string Name => "list-scroll";

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-list-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                var driver = Build();
                int frames = ctx.Quick ? 480 : 4800;
                var (ms, bytes) = ctx.Measure(() =>
                {
                    driver.Step();
                    host.Step();
                }, frames, warmup: Driver.Period * 2);
                ctx.Report("list_scroll_tick_ms", ms, "ms");
                ctx.Report("list_scroll_alloc_bytes_per_frame", bytes, "bytes");
                ctx.Report("list_scroll_cells_made", driver.List.CreatedCellCount, "cells");
                ctx.Report("list_scroll_speed", driver.Travelled / (driver.Frames / 60f), "units/s");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The list section over the canvas and the script that scrolls it.</summary>
    internal static Driver Build()
    {
        UiKitListSection.Parts? parts = null;
        SceneManager.LoadNow("list bench", () =>
        {
            var canvas = Canvas.Create("Canvas");
            var area = GameObject.CreateUi("List Section", canvas.Transform).RectTransform!;
            area.Stretch(40, 40, 40, 40);
            parts = UiKitListSection.Build(area);
        });
        return new Driver(parts!.List);
    }

    /// <summary>Feeds one frame of the scrolling script: call before each engine frame.</summary>
    internal sealed class Driver
    {
        public const int Period = 240;
        public readonly UiListView List;
        private readonly Vector2 _centre;
        private int _frame;
        private float _lastOffset;

        /// <summary>Canvas units the list moved, all frames together (shows the script does scroll it).</summary>
        public float Travelled { get; private set; }
        public int Frames => _frame;

        public Driver(UiListView list)
        {
            List = list;
            var rt = list.RectTransform!;
            var (min, size) = rt.Rect;
            _centre = Screen.CanvasToScreen(rt.LocalToCanvas(min + size / 2));
        }

        public void Step()
        {
            float offset = List.Scroller.Offset.Y;
            Travelled += MathF.Abs(offset - _lastOffset);
            _lastOffset = offset;
            int f = _frame++ % Period;
            float pxPerUnit = Screen.CanvasScale;
            if (f == 0) Finger.Press(_centre - new Vector2(0, 300 * pxPerUnit));
            else if (f < 40) Finger.MoveTo(_centre + new Vector2(0, (-300 + 25 * f) * pxPerUnit));
            else if (f == 40) Finger.Release(_centre + new Vector2(0, 700 * pxPerUnit));
            else if (f >= 140 && f < 160 && f % 2 == 0) Finger.Scroll(_centre, new Vector2(0, -1));
            else if (f == 160) List.JumpToDataIndex(_frame * 37 % UiKitListSection.CellCount, 0.5f);
        }
    }
}
