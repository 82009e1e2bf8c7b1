using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Input;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// A short message; its clip brings it in and takes it away again. It never hides what was just tapped: it
/// shows low, just above the banner's band, unless the button or cell under the finger reaches down into that
/// place; then it shows in the upper part of the screen.
/// </summary>
public sealed class UiMessage : Node
{
    /// <summary>Where a message shown low keeps its lower edge: over the banner, with a gap.</summary>
    public const float LowEdge = Theme.BannerHeight + Theme.SpaceL;
    /// <summary>The most a one-line message is tall (the place kept for it low).</summary>
    public const float MaxHeight = 140;
    /// <summary>Where a message shown high has its centre, as a share of the screen's height from the bottom.</summary>
    public const float HighCentre = 0.75f;

    public FeedbackPlayer animation = null!;

    public void ShowMessage()
    {
        var finger = Finger.Position;
        PlaceAwayFrom(Screen.ScreenToCanvas(finger), Tapped(finger));
        Activate();
        animation.Stop();
        animation.Play();
    }

    /// <summary>
    /// Places the message clear of <paramref name="tap"/> (canvas units, centre origin) and of the canvas box
    /// of what was tapped there, if anything.
    /// </summary>
    public void PlaceAwayFrom(Vector2 tap, (Vector2 Min, Vector2 Max)? tapped = null)
    {
        var rt = RectTransform;
        if (rt == null) return;
        float bottom = -Canvas.ReferenceSize.Y / 2;
        // The low place, with a margin, as a band across the screen.
        float lowTop = bottom + LowEdge + MaxHeight + Theme.SpaceM;
        bool low = tap.Y > lowTop && (tapped is not { } box || box.Min.Y > lowTop
            // Something as tall as the screen (a dim, a list) is no thing to keep clear of: the tap point is.
            || box.Max.Y - box.Min.Y > Canvas.ReferenceSize.Y / 2);
        rt.SetAnchor(new Vector2(0.5f, low ? 0 : HighCentre));
        rt.Pivot = new Vector2(0.5f, low ? 0 : 0.5f);
        rt.AnchoredPosition = new Vector2(0, low ? LowEdge : 0);
    }

    /// <summary>The canvas box of the button or cell under a screen point, if any.</summary>
    private static (Vector2 Min, Vector2 Max)? Tapped(Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        for (var t = UiPointer.HitTest(screenPoint)?.Transform; t != null; t = t.Parent)
        {
            if (t is not RectTransform rt || (t.GameObject.GetComponent<Foundation.Button>() == null && t.GameObject.GetComponent<UiButton>() == null)) continue;
            rt.GetCanvasCorners(c);
            return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
        }
        return null;
    }
}
