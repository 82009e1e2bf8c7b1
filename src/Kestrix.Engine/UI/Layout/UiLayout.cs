using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// The layout pass. Anything that can change a size (a rectangle's size or anchors, a child added, removed,
/// shown or hidden, a text or its size, a layout setting) marks layout dirty; at the end of the frame, before
/// drawing, every layout group of the active canvases is applied once, parents before children. A frame
/// with nothing changed costs one flag test, and the pass itself allocates nothing.
/// </summary>
public static class UiLayout
{
    private static bool _dirty = true;
    private static bool _running;

    static UiLayout() => StaticReset.Register(Reset);

    public static bool IsDirty => _dirty;

    /// <summary>Passes run since start (tests and the bench check that a still screen runs none).</summary>
    public static int Passes { get; private set; }

    public static void MarkDirty()
    {
        if (!_running) _dirty = true;
    }

    /// <summary>Lays out every active canvas if something changed. The engine calls it at the end of each frame.</summary>
    public static void Update()
    {
        if (!_dirty) return;
        Flush();
    }

    /// <summary>Lays out now, changed or not (a test that reads positions right after building).</summary>
    public static void Flush()
    {
        _running = true;
        try
        {
            var canvases = Canvas.Active;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled) Visit(canvases[i].Transform, true);
        }
        finally
        {
            _running = false;
            _dirty = false;
            Passes++;
        }
    }

    private static void Visit(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas && !root) return; // a nested canvas is laid out from its own entry
            if (comps[i] is LayoutGroup g && g.Enabled) g.Apply();
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), false);
    }

    /// <summary>True when a group places this child: active and not ignoring layout.</summary>
    internal static bool TakesPart(RectTransform c)
    {
        if (!c.GameObject.ActiveSelf) return false;
        var e = c.GameObject.GetComponent<LayoutElement>();
        return e == null || !e.Enabled || !e.IgnoreLayout;
    }

    internal static float Flexible(RectTransform c, bool vertical)
    {
        var e = c.GameObject.GetComponent<LayoutElement>();
        if (e == null || !e.Enabled) return 0;
        return vertical ? e.FlexibleHeight : e.FlexibleWidth;
    }

    /// <summary>Preferred width: the element's setting, else its group's or text's need, else its current width.</summary>
    public static float PreferredWidth(RectTransform c)
    {
        var go = c.GameObject;
        var e = go.GetComponent<LayoutElement>();
        if (e != null && e.Enabled && e.PreferredWidth >= 0) return e.PreferredWidth;
        var g = go.GetComponent<LayoutGroup>();
        if (g != null && g.Enabled) return g.PreferredSize(c.Size.X).X;
        var text = go.GetComponent<UiText>();
        // A hair wider than the sum of advances, so the drawn text never wraps at the width it was measured to need.
        if (text != null && text.Enabled) return MathF.Ceiling(TextMetrics.Measure(text, float.PositiveInfinity).X + 1);
        return c.Size.X;
    }

    /// <summary>Preferred height at a given width (texts wrap to it).</summary>
    public static float PreferredHeight(RectTransform c, float width)
    {
        var go = c.GameObject;
        var e = go.GetComponent<LayoutElement>();
        if (e != null && e.Enabled && e.PreferredHeight >= 0) return e.PreferredHeight;
        var g = go.GetComponent<LayoutGroup>();
        if (g != null && g.Enabled) return g.PreferredSize(width).Y;
        var text = go.GetComponent<UiText>();
        if (text != null && text.Enabled) return TextMetrics.Measure(text, width).Y;
        return c.Size.Y;
    }

    /// <summary>Both preferred sizes of an element (width first, then the height at that width).</summary>
    public static Vector2 PreferredSize(RectTransform c)
    {
        float w = PreferredWidth(c);
        return new Vector2(w, PreferredHeight(c, w));
    }

    internal static void Reset()
    {
        _dirty = true;
        _running = false;
        Passes = 0;
    }
}
