using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// Places the active children of its object inside its rectangle less <see cref="Padding"/>. Layout runs in
/// one pass at the end of the frame, only when something that changes sizes has changed (see
/// <see cref="UiLayout"/>); a group may also size itself to its content on either axis.
/// Children are anchored at the group's top-left; their pivots are kept, so a scale animation still runs
/// about the centre. A child with <see cref="LayoutElement.IgnoreLayout"/> keeps its own placement.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _fitWidth, _fitHeight;

    public Padding Padding { get => _padding; set { if (_padding != value) { _padding = value; UiLayout.MarkDirty(); } } }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment { get => _alignment; set { if (_alignment != value) { _alignment = value; UiLayout.MarkDirty(); } } }

    /// <summary>The group sets its own width (height) to what its children prefer.</summary>
    public bool FitWidth { get => _fitWidth; set { if (_fitWidth != value) { _fitWidth = value; UiLayout.MarkDirty(); } } }
    public bool FitHeight { get => _fitHeight; set { if (_fitHeight != value) { _fitHeight = value; UiLayout.MarkDirty(); } } }

    protected override void OnEnable() => UiLayout.MarkDirty();
    protected override void OnDisable() => UiLayout.MarkDirty();

    /// <summary>Width and height the children need, padding included; <paramref name="width"/> is the width to wrap texts at.</summary>
    public abstract Vector2 PreferredSize(float width);

    /// <summary>Places the children inside a content box of the given size (padding already taken off).</summary>
    protected abstract void Arrange(Vector2 content);

    internal void Apply()
    {
        var rt = RectTransform;
        if (rt == null) return;
        if (_fitWidth || _fitHeight)
        {
            var pref = PreferredSize(rt.Size.X);
            var sd = rt.SizeDelta;
            bool stretchedX = rt.AnchorMin.X != rt.AnchorMax.X, stretchedY = rt.AnchorMin.Y != rt.AnchorMax.Y;
            if (_fitWidth && !stretchedX) sd.X = pref.X;
            if (_fitHeight && !stretchedY) sd.Y = _fitWidth || stretchedX ? PreferredSize(_fitWidth ? pref.X : rt.Size.X).Y : pref.Y;
            rt.SizeDelta = sd;
        }
        var size = rt.Size;
        Arrange(new Vector2(MathF.Max(0, size.X - _padding.Horizontal), MathF.Max(0, size.Y - _padding.Vertical)));
    }

    /// <summary>The children the group places, in order, into a reused list.</summary>
    protected void Children(List<RectTransform> into)
    {
        into.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform c && UiLayout.TakesPart(c)) into.Add(c);
    }

    /// <summary>Puts a child's rectangle at (x, y) from the content box's top-left (y grows downwards).</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        var pivot = child.Pivot;
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        var z = child.AnchoredPosition3D.Z;
        child.AnchoredPosition3D = new Vector3(_padding.Left + x + pivot.X * width, -(_padding.Top + y + (1 - pivot.Y) * height), z);
    }

    /// <summary>0, 0.5 or 1: where along the free room on each axis the children sit.</summary>
    protected Vector2 AlignmentFactors
    {
        get
        {
            int a = (int)_alignment;
            return new Vector2((a % 3) * 0.5f, (a / 3) * 0.5f);
        }
    }
}
