/*
 * Shows a UiHighlight over UI elements and a 3D box and checks its hole, dimmed bands, frame,
 * caption and reaction to taps. Target builds the element to point at and Options the settings;
 * after Show, a step lets the overlay lay itself out before it is measured. Positions are in
 * canvas units with the origin at the centre of a 1080 by 1920 canvas.
 */
using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class HighlightTests : SceneTest
{
    /// <summary>
    /// Sits on the highlighted element and counts the clicks that get through the overlay to it.
    /// </summary>
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    private static (RectTransform Rect, Clicks Clicks) Target(Vector2 pos, Vector2 size)
    {
        var canvas = Canvas.Create("screens", 10);
        var go = GameObject.CreateUi("button", canvas.Transform);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<UiImage>();
        return (go.RectTransform, go.AddComponent<Clicks>());
    }

    /// <summary>
    /// The four margins all differ, so swapping two sides would change the expected numbers. Each
    /// call returns a new object that a test may alter before Show.
    /// </summary>
    private static HighlightOptions Options(float fade = 0.3f, Action? dismissed = null) => new()
    {
        MarginLeft = 10, MarginRight = 20, MarginBottom = 30, MarginTop = 40,
        FadeDuration = fade, DismissAction = dismissed,
        FrameSprite = new Sprite(new Texture2D(8, 8), "frame"),
    };

    [Fact]
    public void TheHoleIsTheElementsRectangleGrownByEachMarginAndTheDimCoversTheRest()
    {
        var (rect, _) = Target(new Vector2(300, 700), new Vector2(100, 80));
        var h = UiHighlight.Create();
        h.Show(rect, Options());
        Host.Step();
        var (min, size) = h.Hole;
        // The element's lower left corner is its centre less half its size, (300 - 50, 700 - 40) =
        // (250, 660). The left and bottom margins move it to (240, 630), and the size grows to 130
        // by 150.
        Assert.Equal(new Vector2(250 - 10, 660 - 30), min);
        Assert.Equal(new Vector2(100 + 30, 80 + 70), size);
        // The four dimmed bands and the hole tile the canvas.
        float dimmed = h.Dims.Sum(d => d.RectTransform!.Size.X * d.RectTransform.Size.Y);
        // A gap between the bands would make the sum too small, and an overlap too large.
        Assert.Equal(1080f * 1920f, dimmed + size.X * size.Y, 1f);
        Assert.True(h.HasFrame);
        Assert.Equal(size, h.Frame.RectTransform!.Size);
    }

    [Fact]
    public void AThreeDimensionalObjectIsFramedByItsProjectedWorldBounds()
    {
        var camGo = new GameObject("cam");
        camGo.Transform.LocalPosition = new Vector3(0, 0, -20);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 8; // 1920 canvas units for 16 world units: 120 a unit
        var box = new GameObject("box");
        box.Transform.LocalPosition = new Vector3(1, -2, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        var (wMin, wMax) = r.WorldBounds;
        // The unit cube scaled by (2, 1, 1) reaches 1 either side of x = 1 and 0.5 either side of
        // y = -2.
        Assert.Equal(new Vector3(0, -2.5f, -0.5f), wMin);
        Assert.Equal(new Vector3(2, -1.5f, 0.5f), wMax);

        var h = UiHighlight.Create();
        var o = Options();
        // Zero margins leave the hole equal to the bare projection of the bounds.
        o.MarginLeft = o.MarginRight = o.MarginTop = o.MarginBottom = 0;
        h.Show(wMin, wMax, cam, o);
        Host.Step();
        var (min, size) = h.Hole;
        // At 120 canvas units per world unit, the corner (0, -2.5) lands on (0, -300) and the 2 by
        // 1 box becomes 240 by 120.
        Assert.Equal(0, min.X, 1f);
        Assert.Equal(-300, min.Y, 1f);
        Assert.Equal(240, size.X, 1f);
        Assert.Equal(120, size.Y, 1f);
    }

    [Theory]
    [InlineData(0, 800, 0, -1)]    // near the top: the caption goes below
    [InlineData(0, -800, 0, 1)]    // near the bottom: above
    [InlineData(-480, 0, 1, 0)]    // a tall target at the left edge: to its right
    public void TheCaptionSitsInTheLargestDimmedMargin(float x, float y, int sideX, int sideY)
    {
        // The tall target leaves under 100 units free above and below but 950 to its right, so the
        // side margin wins.
        var size = sideX != 0 ? new Vector2(100, 1700) : new Vector2(200, 100);
        if (sideX != 0) y = 0;
        var (rect, _) = Target(new Vector2(x, y), size);
        var h = UiHighlight.Create();
        h.Show(rect, Options());
        h.SetCaption("look here");
        Host.Step();
        var captionCentre = h.CaptionRect.AnchoredPosition;
        var (min, hole) = h.Hole;
        var holeCentre = min + hole / 2;
        if (sideY != 0) Assert.Equal(sideY, MathF.Sign(captionCentre.Y - holeCentre.Y));
        if (sideX != 0) Assert.Equal(sideX, MathF.Sign(captionCentre.X - holeCentre.X));
        Assert.Equal("look here", h.Caption);
    }

    [Fact]
    public void ATapOnTheDimFadesTheOverlayOutOnUnscaledTimeAndThenCallsTheDismissAction()
    {
        var (rect, clicks) = Target(new Vector2(0, 0), new Vector2(200, 200));
        int dismissed = 0;
        var h = UiHighlight.Create();
        h.Show(rect, Options(fade: 0.3f, dismissed: () => dismissed++));
        Time.Pause(this);
        // Game time stands still, so only unscaled time can finish the 0.3 s fade-in.
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, h.Alpha);
        Host.Tap(Screen.CanvasToScreen(new Vector2(0, 700)));
        Assert.True(h.IsDismissing);
        // Half of the fade-out has passed: the overlay is partly visible and the dismiss action
        // has not run, since it waits for the end.
        Host.StepSeconds(0.15f);
        Assert.InRange(h.Alpha, 0.1f, 0.9f);
        Assert.Equal(0, dismissed);
        Host.StepSeconds(0.3f);
        Assert.False(h.IsShown);
        Assert.Equal(1, dismissed);
        Assert.Equal(0, clicks.Count);
        Time.Resume(this);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TheCentreFrameCatchesATapInTheHoleUnlessToldNotTo(bool catches, int buttonClicks)
    {
        var (rect, clicks) = Target(new Vector2(100, -300), new Vector2(200, 120));
        var h = UiHighlight.Create();
        var o = Options();
        // With dismissal off, the tap decides only who receives it: the frame, or the button
        // beneath.
        o.DismissOnClick = false;
        h.Show(rect, o);
        h.CenterCatchesTouches = catches;
        Host.StepSeconds(0.4f);
        Host.Tap(rect);
        Assert.Equal(buttonClicks, clicks.Count);
        Assert.True(h.IsShown); // not dismissed on tap with these options
    }
}
