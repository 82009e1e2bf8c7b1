/*
 * Feeds presses, moves and wheel turns to the host and checks which components hear of them, and
 * in which frame. Input calls such as Host.Press take window pixels, so positions go through At
 * first; what they feed takes effect when Host.Step runs. Recorder and Clicker write down the
 * events they receive, and the tests compare those logs with the expected sequence. The last test
 * drives a real UiScrollView in the same way and reads its offset.
 */
using System.Numerics;
using Kestrix.Engine.Input;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

/// <summary>Quick taps, the drag threshold and the wheel, through the headless finger (540 x 960: half a pixel a canvas unit).</summary>
[Collection(EngineCollection.Name)]
public sealed class UiDragScrollTests : SceneTest
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public bool TakesDrags = true;
        public bool TakesScroll = true;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add($"scroll {e.ScrollDelta.Y}");
    }

    /// <summary>Only press, release and click: an element with no drag or scroll of its own.</summary>
    private sealed class Clicker : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Having no drag or scroll methods, an element with this component leaves those events to
        /// a handler further up the tree.
        /// </summary>
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>
    /// Looks at the finger once a frame, as game code that polls would. A tap pressed and released
    /// inside one frame would go uncounted here if the two were not spread over separate frames.
    /// </summary>
    private sealed class Poller : Component
    {
        public int FramesDown;
        protected override void Update()
        {
            if (Finger.IsDown) FramesDown++;
        }
    }

    private static GameObject Panel(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<UiImage>();
        return go;
    }

    /// <summary>
    /// Converts canvas units from the centre into the window pixels the host expects; At(0, 0) is
    /// the middle of the window.
    /// </summary>
    private static Vector2 At(float x, float y) => Screen.CanvasToScreen(new Vector2(x, y));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TapsFedWithinOneFrameEachClickOnceAndAreSeenDown(int taps)
    {
        var canvas = Canvas.Create("c");
        var button = Panel(canvas.Transform, "b", Vector2.Zero, new Vector2(300, 120)).AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        var poller = new GameObject("poller").AddComponent<Poller>();
        Host.Step();

        for (int i = 0; i < taps; i++)
        {
            Host.Press(At(0, 0));
            Host.Release(At(0, 0));
        }
        Host.Step();
        Assert.True(Finger.IsDown); // the press this frame, the release in the next
        Assert.True(button.IsHeld);
        Assert.Equal(0, clicks);
        // Three taps are six events. The Step above took the first press, and these six steps
        // leave room for the five that remain, so the finger is seen down in three frames and
        // nothing is left pending.
        Host.Step(2 * taps);
        Assert.Equal(taps, clicks);
        Assert.Equal(taps, poller.FramesDown);
        Assert.Equal(0, Finger.PendingCount);
    }

    // distance in canvas units; a drag handler above the pressed element or not.
    [Theory]
    [InlineData(15f, true, "down up click")]
    [InlineData(30f, true, "down up begin drag end")] // the first move stays under the threshold
    [InlineData(30f, false, "down up click")]
    [InlineData(400f, false, "down up")] // released off the element: no click, as before
    public void APressThatTravelsBecomesADragAndLosesItsClick(float distance, bool dragParent, string expected)
    {
        var canvas = Canvas.Create("c");
        var parent = Panel(canvas.Transform, "scroller", Vector2.Zero, new Vector2(800, 800));
        var drags = parent.AddComponent<Recorder>();
        // A disabled Recorder takes no drags, which gives the cases without a drag handler while
        // the tree stays the same.
        drags.Enabled = dragParent;
        var child = Panel(parent.Transform, "button", Vector2.Zero, new Vector2(600, 200));
        var clicker = child.AddComponent<Clicker>();
        Host.Step();

        Host.Press(At(0, 0));
        Host.Step();
        Host.MoveTo(At(distance / 2, 0));
        Host.Step();
        Host.MoveTo(At(distance, 0));
        Host.Step();
        Host.Release(At(distance, 0));
        Host.Step();
        // The child's log is put before the parent's, so the string does not show the order in
        // time between the two. The parent would log down, up and click as well, but the child
        // takes the press. At 400 the finger is beyond the child's right edge at 300.
        Assert.Equal(expected, string.Join(' ', clicker.Log.Concat(drags.Log)));
    }

    [Fact]
    public void TheWheelGoesToTheNearestScrollHandlerUnderThePointer()
    {
        var canvas = Canvas.Create("c");
        var list = Panel(canvas.Transform, "list", Vector2.Zero, new Vector2(800, 800));
        var scroller = list.AddComponent<Recorder>();
        Panel(list.Transform, "cell", Vector2.Zero, new Vector2(600, 200)).AddComponent<Clicker>();
        // The popup lies over the list on screen but is its sibling, so a wheel turn on it climbs
        // to the canvas without passing the list's handler.
        var cover = Panel(canvas.Transform, "popup", new Vector2(300, 300), new Vector2(200, 200));
        Host.Step();

        Host.Scroll(At(0, 0), new Vector2(0, -2)); // on a cell: bubbles to the list
        Host.Scroll(At(300, 300), new Vector2(0, 1)); // on the popup covering the list: nobody scrolls
        Host.Scroll(At(-700, 0), new Vector2(0, 1)); // off every element
        Host.Step();
        Assert.Equal(new[] { "scroll -2" }, scroller.Log);
        Assert.False(Finger.IsDown);
        Assert.NotNull(cover);
    }

    [Fact]
    public void AHorizontalScrollViewFollowsTheFingerAcrossAndTakesTheVerticalWheel()
    {
        var canvas = Canvas.Create("c");
        var view = Panel(canvas.Transform, "strip", Vector2.Zero, new Vector2(800, 300));
        view.AddComponent<UiMask>();
        var content = GameObject.CreateUi("content", view.Transform).RectTransform!;
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(3000, 300);
        var s = view.AddComponent<UiScrollView>();
        s.Content = content;
        s.Vertical = false;
        s.Horizontal = true;
        Host.Step();

        // The finger rests before it lifts, so no glide is added to the 400. The whole distance
        // counts, including the part travelled before the drag began.
        Host.Drag(At(300, 0), At(-100, 50), steps: 8, holdFrames: 40); // 400 left, 50 up: only across counts
        Assert.Equal(400, s.Offset.X, 1f);
        Assert.Equal(0, s.Offset.Y);
        Assert.Equal(new Vector2(-s.Offset.X, 0), content.AnchoredPosition);
        Host.Scroll(At(0, 0), new Vector2(0, -1));
        Host.Step();
        Assert.Equal(s.Offset.X, 400 + s.ScrollSensitivity, 1f);
        // A hundred notches ask for far more than there is; the offset stops where the content's
        // right edge meets the view's, at 3000 - 800 = 2200.
        Host.Scroll(At(0, 0), new Vector2(0, -100));
        Host.Step();
        Assert.Equal(3000 - 800, s.Offset.X);
    }
}
