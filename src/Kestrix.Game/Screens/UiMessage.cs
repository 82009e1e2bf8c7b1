using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Input;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// A short message; its clip brings it in and takes it away again. It never hides what was just tapped: it
/// shows low, just above the banner's band, unless the tap was near the bottom, where the thing tapped could
/// reach down to it; then it shows in the upper part of the screen.
/// </summary>
public sealed class UiMessage : Node
{
    /// <summary>Where a message shown low keeps its lower edge: over the banner, with a gap.</summary>
    public const float LowEdge = Theme.BannerHeight + Theme.SpaceL;
    /// <summary>Where a message shown high has its centre, as a share of the screen's height from the bottom.</summary>
    public const float HighCentre = 0.75f;
    /// <summary>
    /// A tap lower than this (canvas units from the bottom) sends the message high: the low message's top
    /// edge plus the height of a list row (425), so a row tapped anywhere stays clear of it.
    /// </summary>
    public const float ClearBelow = LowEdge + 120 + 425;

    public FeedbackPlayer animation = null!;

    public void ShowMessage()
    {
        PlaceAwayFrom(Screen.ScreenToCanvas(Finger.Position));
        Activate();
        animation.Stop();
        animation.Play();
    }

    /// <summary>Places the message clear of <paramref name="tap"/> (canvas units, centre origin).</summary>
    public void PlaceAwayFrom(Vector2 tap)
    {
        var rt = RectTransform;
        if (rt == null) return;
        bool low = tap.Y + Canvas.ReferenceSize.Y / 2 >= ClearBelow;
        rt.SetAnchor(new Vector2(0.5f, low ? 0 : HighCentre));
        rt.Pivot = new Vector2(0.5f, low ? 0 : 0.5f);
        rt.AnchoredPosition = new Vector2(0, low ? LowEdge : 0);
    }
}
