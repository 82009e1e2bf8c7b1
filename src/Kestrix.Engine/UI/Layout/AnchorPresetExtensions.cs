using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

public static class AnchorPresetExtensions
{
    /// <summary>
    /// Anchors and sizes an element by a preset. <paramref name="margin"/> is the distance in from the edges it
    /// hangs on (for a stretched axis, from both edges); at a centre it is a plain offset. The pivot goes to the
    /// anchor, so a later size change grows the element away from its edge.
    /// </summary>
    public static RectTransform Place(this RectTransform rt, AnchorPreset preset, Vector2 size, Vector2 margin = default)
    {
        var (ax, ay) = Axes(preset);
        var min = new Vector2(ax < 0 ? 0 : ax, ay < 0 ? 0 : ay);
        var max = new Vector2(ax < 0 ? 1 : ax, ay < 0 ? 1 : ay);
        var pivot = new Vector2(ax < 0 ? 0.5f : ax, ay < 0 ? 0.5f : ay);
        var sd = new Vector2(ax < 0 ? -2 * margin.X : size.X, ay < 0 ? -2 * margin.Y : size.Y);
        var pos = new Vector2(Inward(ax, margin.X), Inward(ay, margin.Y));
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.SizeDelta = sd;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>Anchor per axis: 0, 0.5 or 1, or -1 for stretched.</summary>
    private static (float X, float Y) Axes(AnchorPreset p) => p switch
    {
        AnchorPreset.TopLeft => (0, 1),
        AnchorPreset.Top => (0.5f, 1),
        AnchorPreset.TopRight => (1, 1),
        AnchorPreset.Left => (0, 0.5f),
        AnchorPreset.Center => (0.5f, 0.5f),
        AnchorPreset.Right => (1, 0.5f),
        AnchorPreset.BottomLeft => (0, 0),
        AnchorPreset.Bottom => (0.5f, 0),
        AnchorPreset.BottomRight => (1, 0),
        AnchorPreset.StretchTop => (-1, 1),
        AnchorPreset.StretchBottom => (-1, 0),
        AnchorPreset.StretchLeft => (0, -1),
        AnchorPreset.StretchRight => (1, -1),
        AnchorPreset.StretchHorizontal => (-1, 0.5f),
        AnchorPreset.StretchVertical => (0.5f, -1),
        _ => (-1, -1),
    };

    private static float Inward(float anchor, float margin) => anchor switch
    {
        0 => margin,
        1 => -margin,
        0.5f => margin,
        _ => 0,
    };
}
