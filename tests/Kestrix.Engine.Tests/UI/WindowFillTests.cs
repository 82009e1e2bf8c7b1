using System.Numerics;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class WindowFillTests : SceneTest
{
    /// <summary>The element's corners in window pixels (lower-left origin).</summary>
    private static (Vector2 Low, Vector2 High) Pixels(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        return (Screen.CanvasToScreen(Vector2.Min(c[0], c[2])), Screen.CanvasToScreen(Vector2.Max(c[0], c[2])));
    }

    private static void AssertCoversWindow(RectTransform rt)
    {
        var (low, high) = Pixels(rt);
        Assert.True(Vector2.Distance(low, Vector2.Zero) < 0.5f && Vector2.Distance(high, new Vector2(Screen.Width, Screen.Height)) < 0.5f,
            $"the fill spans {low}-{high} of a {Screen.Width}x{Screen.Height} window");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFillReachesTheWindowsEdgesAndFollowsItsSizeUnderAnyParent(bool movedParent)
    {
        var canvas = Canvas.Create("screens", 10);
        var parent = canvas.Transform;
        if (movedParent)
        {
            // A parent that is neither the canvas's size nor at its centre, and scaled.
            var p = GameObject.CreateUi("panel", canvas.Transform).RectTransform!;
            p.AnchoredPosition = new Vector2(120, -300);
            p.SizeDelta = new Vector2(500, 400);
            p.LocalScale = new Vector3(0.5f, 0.8f, 1);
            parent = p;
        }
        var dim = new UiBuilder(parent).Blocker("dim", new Color(0, 0, 0, 0.5f));
        Screen.SetSize(1280, 720);
        Host.Step();
        AssertCoversWindow(dim.RectTransform!);
        // The corner lies in the left bar, outside the canvas: the fill takes the press there.
        Assert.True(Screen.ScreenToCanvas(new Vector2(3, 3)).X < -Canvas.ReferenceSize.X / 2);
        Assert.Same(dim.GameObject, UiPointer.HitTest(new Vector2(3, 3)));

        Screen.SetSize(600, 1400);
        Host.Step();
        AssertCoversWindow(dim.RectTransform!);
        Assert.Same(dim.GameObject, UiPointer.HitTest(new Vector2(300, 3)));

        // Hidden while the window changes, it fits itself again when shown.
        dim.GameObject.SetActive(false);
        Screen.SetSize(900, 900);
        Host.Step();
        dim.GameObject.SetActive(true);
        AssertCoversWindow(dim.RectTransform!);
    }
}
