using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

/// <summary>Sizing of built elements in one call that returns the element, so a screen can assign as it builds.</summary>
public static class LayoutExtensions
{
    private static LayoutElement Element(GameObject go) => go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();

    private static RectTransform Rect(Component c) => c.RectTransform ?? throw new InvalidOperationException($"{c.GameObject.Name}: not a UI element");

    /// <summary>A fixed size: the rectangle's and the one a layout group gives it (a value below 0 leaves that axis alone).</summary>
    public static T Sized<T>(this T c, float width = -1, float height = -1) where T : Component
    {
        Rect(c).Sized(width, height);
        return c;
    }

    public static RectTransform Sized(this RectTransform rt, float width = -1, float height = -1)
    {
        var e = Element(rt.GameObject);
        var sd = rt.SizeDelta;
        if (width >= 0) { e.PreferredWidth = width; sd.X = width; }
        if (height >= 0) { e.PreferredHeight = height; sd.Y = height; }
        rt.SizeDelta = sd;
        return rt;
    }

    /// <summary>Takes a share (by weight) of the room a layout group has left on each axis; 0 leaves an axis alone.</summary>
    public static T Flexible<T>(this T c, float width = 0, float height = 0) where T : Component
    {
        Rect(c).Flexible(width, height);
        return c;
    }

    public static RectTransform Flexible(this RectTransform rt, float width = 0, float height = 0)
    {
        var e = Element(rt.GameObject);
        if (width > 0) e.FlexibleWidth = width;
        if (height > 0) e.FlexibleHeight = height;
        return rt;
    }

    /// <summary>Fills the group across its line and takes the room left along it.</summary>
    public static T Fill<T>(this T c) where T : Component => c.Flexible(1, 1);
    public static RectTransform Fill(this RectTransform rt) => rt.Flexible(1, 1);

    /// <summary>Hung on the parent's edges by <see cref="AnchorPresetExtensions.Place"/>; a layout group of the parent leaves it there.</summary>
    public static T Placed<T>(this T c, AnchorPreset preset, Vector2 size = default, Vector2 margin = default) where T : Component
    {
        Rect(c).Placed(preset, size, margin);
        return c;
    }

    public static RectTransform Placed(this RectTransform rt, AnchorPreset preset, Vector2 size = default, Vector2 margin = default)
    {
        if (rt.Parent?.GameObject.GetComponent<LayoutGroup>() != null) Element(rt.GameObject).IgnoreLayout = true;
        return rt.Place(preset, size, margin);
    }
}
