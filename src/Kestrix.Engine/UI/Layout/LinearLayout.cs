using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// Children in a line, one after another with <see cref="Spacing"/> between them: each takes its preferred
/// length along the line, and what is left is shared by the flexible ones (or, with none, the run is aligned
/// by <see cref="LayoutGroup.ChildAlignment"/>). Across the line a child keeps its preferred size, or fills the
/// group when it is flexible on that axis or the group has <see cref="StretchChildren"/>.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly List<RectTransform> _children = new();
    private float[] _lengths = new float[8];
    private float _spacing;
    private bool _stretch;

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; UiLayout.MarkDirty(); } } }

    /// <summary>Every child fills the group across the line.</summary>
    public bool StretchChildren { get => _stretch; set { if (_stretch != value) { _stretch = value; UiLayout.MarkDirty(); } } }

    protected abstract bool Vertical { get; }

    private bool Fills(RectTransform c) => _stretch || UiLayout.Flexible(c, !Vertical) > 0;

    public override Vector2 PreferredSize(float width)
    {
        Children(_children);
        float inner = MathF.Max(0, width - Padding.Horizontal);
        float along = 0, across = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            float w = Vertical && Fills(c) ? inner : UiLayout.PreferredWidth(c);
            float h = UiLayout.PreferredHeight(c, w);
            along += Vertical ? h : w;
            across = MathF.Max(across, Vertical ? w : h);
        }
        if (_children.Count > 1) along += _spacing * (_children.Count - 1);
        var size = Vertical ? new Vector2(across, along) : new Vector2(along, across);
        return size + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    protected override void Arrange(Vector2 content)
    {
        Children(_children);
        int n = _children.Count;
        if (n == 0) return;
        if (_lengths.Length < n) _lengths = new float[Math.Max(n, _lengths.Length * 2)];
        bool v = Vertical;
        float mainRoom = v ? content.Y : content.X, crossRoom = v ? content.X : content.Y;
        float used = _spacing * (n - 1), flex = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            float len;
            if (v)
            {
                float w = Fills(c) ? crossRoom : WidthIn(c, crossRoom);
                len = UiLayout.Flexible(c, true) > 0 && c.GameObject.GetComponent<LayoutElement>() is { PreferredHeight: < 0 } ? 0 : UiLayout.PreferredHeight(c, w);
            }
            else len = UiLayout.Flexible(c, false) > 0 && c.GameObject.GetComponent<LayoutElement>() is { PreferredWidth: < 0 } ? 0 : UiLayout.PreferredWidth(c);
            _lengths[i] = len;
            used += len;
            flex += UiLayout.Flexible(c, v);
        }
        float left = mainRoom - used;
        var align = AlignmentFactors;
        float pos = flex > 0 || left <= 0 ? 0 : left * (v ? align.Y : align.X);
        for (int i = 0; i < n; i++)
        {
            var c = _children[i];
            float len = _lengths[i];
            if (flex > 0 && left > 0) len += left * UiLayout.Flexible(c, v) / flex;
            if (v)
            {
                float w = Fills(c) ? crossRoom : WidthIn(c, crossRoom);
                Place(c, (crossRoom - w) * align.X, pos, w, len);
            }
            else
            {
                float h = Fills(c) ? crossRoom : UiLayout.PreferredHeight(c, len);
                Place(c, pos, (crossRoom - h) * align.Y, len, h);
            }
            pos += len + _spacing;
        }
    }
    /// <summary>
    /// A child's width across a column: what it asks for, but a wrapping text no wider than the column, so a
    /// long line (a longer language) breaks inside it instead of running off the screen.
    /// </summary>
    private static float WidthIn(RectTransform c, float room)
    {
        float w = UiLayout.PreferredWidth(c);
        return c.GameObject.GetComponent<UiText>() is { WordWrap: true } && w > room ? MathF.Max(room, 0) : w;
    }
}
