/*
 * Checks how a finger on the screen becomes pointer events on canvas elements. Panel builds an
 * image with a Recorder beside it, the host plays presses, moves and releases at screen points,
 * and the recorded words are compared in order. Points are chosen in canvas units and converted
 * with Screen.CanvasToScreen. The pointer tests step the host once after building the canvas and
 * before the first touch.
 */
using System.Numerics;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class UiPointerTests : SceneTest
{
    /// <summary>
    /// Keeps one word per event in arrival order, so comparing the whole list catches an extra or
    /// misplaced event as well as a missing one.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    private static (GameObject go, Recorder rec) Panel(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<UiImage>();
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void TopmostElementTakesTheFingerAndClicksNeedPressAndReleaseOnIt()
    {
        var canvas = Canvas.Create("c");
        var (_, back) = Panel(canvas.Transform, "back", Vector2.Zero, new Vector2(600, 600));
        var (_, front) = Panel(canvas.Transform, "front", new Vector2(100, 0), new Vector2(200, 200));
        Host.Step();

        var centre = Screen.CanvasToScreen(new Vector2(100, 0));
        Host.Tap(centre);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, front.Log);
        Assert.DoesNotContain("down", back.Log);

        // Clearing the log does not end the hover: the tap already entered front, so the second
        // press logs no new "enter".
        front.Log.Clear();
        Host.Press(centre);
        Host.Step();
        // x = -200 lies on back (-300 to 300) but outside front (0 to 200). Front took the press,
        // so it still gets the "up", but no "click"; back gets no click because the press did not
        // start on it.
        Host.MoveTo(Screen.CanvasToScreen(new Vector2(-200, 0)));
        Host.Step();
        Host.Release(Screen.CanvasToScreen(new Vector2(-200, 0)));
        Host.Step();
        Assert.Equal(new[] { "down", "exit", "up" }, front.Log);
        Assert.DoesNotContain("click", back.Log);
    }

    // A game button and a standard button often share one object; each hears the press, the release and the click.
    [Fact]
    public void EveryHandlerOnTheObjectGetsTheEvent()
    {
        var canvas = Canvas.Create("c");
        var (go, first) = Panel(canvas.Transform, "b", Vector2.Zero, new Vector2(300, 120));
        var second = go.AddComponent<Recorder>();
        var standard = go.AddComponent<UiButton>();
        int clicks = 0;
        standard.OnClick += () => clicks++;
        var off = go.AddComponent<Recorder>();
        // A disabled handler must hear nothing, even while enabled ones on the same object do.
        off.Enabled = false;
        Host.Step();

        var p = Screen.CanvasToScreen(Vector2.Zero);
        Host.Press(p);
        Host.Step();
        Assert.True(standard.IsHeld);
        Host.Release(p);
        Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, first.Log);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, second.Log);
        Assert.Equal(1, clicks);
        Assert.Empty(off.Log);
    }

    [Fact]
    public void GroupsThatDoNotBlockLetTheFingerThroughToTheWorld()
    {
        var canvas = Canvas.Create("c");
        var (go, rec) = Panel(canvas.Transform, "p", Vector2.Zero, new Vector2(1080, 1920));
        var group = go.AddComponent<CanvasGroup>();
        // Starts as null so that an event that never fires fails the first assertion instead of
        // passing as false.
        bool? overUi = null;
        Input.Finger.Pressed += (_, ui) => overUi = ui;
        Host.Step();
        var p = Screen.CanvasToScreen(Vector2.Zero);
        Host.Tap(p);
        Assert.True(overUi);
        group.BlocksRaycasts = false;
        Host.Tap(p);
        Assert.False(overUi);
        // The first tap gave the one click; the second passed through the panel and must add none.
        Assert.Single(rec.Log, "click");
    }

    [Fact]
    public void CanvasIsLetterboxedIntoAnyWindow()
    {
        Screen.SetSize(600, 900);
        // The tighter axis decides: 900 / 1920 = 0.46875 is below 600 / 1080 = 0.556. The canvas
        // is then 1080 * 0.46875 = 506.25 wide, leaving (600 - 506.25) / 2 = 46.875 on each side,
        // and the window's middle maps to canvas zero.
        Assert.Equal(0.46875f, Screen.CanvasScale, 5);
        Assert.Equal(new Vector2(46.875f, 0), Screen.CanvasOffset);
        Assert.Equal(Vector2.Zero, Screen.ScreenToCanvas(new Vector2(300, 450)));
    }
}
