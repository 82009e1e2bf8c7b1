using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>
/// Stretches its rectangle past the canvas to the window's edges, so a dim, a veil or a blocker on it also
/// covers the letterbox bars (and takes the touches there) in a window of any aspect. It fits itself when it
/// is shown and again whenever the window's size changes. The parent must not be rotated.
/// </summary>
public sealed class WindowFill : Component
{
    private int _width, _height;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height) Fit();
    }

    /// <summary>Fits the rectangle to the window now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        int width = Screen.Width, height = Screen.Height;
        Vector2 windowMin = Screen.ScreenToCanvas(Vector2.Zero);
        Vector2 windowMax = Screen.ScreenToCanvas(new Vector2(width, height));
        Vector2 parentMin = -Canvas.ReferenceSize / 2, parentMax = Canvas.ReferenceSize / 2, perUnit = Vector2.One;
        if (rt.Parent is RectTransform parent)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            parent.GetCanvasCorners(c);
            parentMin = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            parentMax = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            // Canvas units per unit of the parent (a scaled parent).
            Vector2 size = parent.Size;
            perUnit = new Vector2(size.X > 0 ? (parentMax.X - parentMin.X) / size.X : 1, size.Y > 0 ? (parentMax.Y - parentMin.Y) / size.Y : 1);
            if (perUnit.X <= 0 || perUnit.Y <= 0) return; // a parent shrunk to nothing: fitted when it grows
        }
        // Negative insets reach out of the parent to the window's edges.
        Vector2 low = (windowMin - parentMin) / perUnit, high = (parentMax - windowMax) / perUnit;
        rt.Stretch(low.X, low.Y, high.X, high.Y);
        _width = width;
        _height = height;
    }
}
