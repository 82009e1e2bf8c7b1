using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// Builds UI in code: each call makes one element under <see cref="Parent"/> and returns its component, so a
/// screen reads as the list of its parts and keeps what it needs in fields. Layout groups place the children
/// of rows, columns and grids; <see cref="AnchorPresetExtensions.Place"/> hangs an element on its parent's
/// edges. <see cref="In"/> continues inside an element. Elements are named, so logs and tests can find them.
/// </summary>
public sealed class UiBuilder
{
    public Transform Parent { get; }

    public UiBuilder(Transform parent) => Parent = parent;
    public UiBuilder(Component parent) : this(parent.Transform) { }

    /// <summary>A builder for the children of <paramref name="element"/>.</summary>
    public UiBuilder In(Component element) => new(element.Transform);
    public UiBuilder In(Transform element) => new(element);

    /// <summary>An empty element (a group to hold others).</summary>
    public RectTransform Node(string name) => GameObject.CreateUi(name, Parent).RectTransform!;

    /// <summary>A solid rectangle, rounded by <paramref name="radius"/>.</summary>
    public UiImage Panel(string name, Color color, float radius = 0)
    {
        var img = Node(name).GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A sprite, whole (or nothing drawn while <paramref name="sprite"/> is null).</summary>
    public UiImage Image(string name, Sprite? sprite, Color color, bool preserveAspect = true)
    {
        var img = Node(name).GameObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A sliced frame: the sprite's border stays <paramref name="sliceScale"/> units a pixel at any size.</summary>
    public UiImage Sliced(string name, Sprite sprite, Color color, float sliceScale = 1f)
    {
        var img = Image(name, sprite, color, preserveAspect: false);
        img.Type = ImageType.Sliced;
        img.SliceScale = sliceScale;
        return img;
    }

    /// <summary>A square icon of <paramref name="size"/> units; it takes no touches of its own.</summary>
    public UiImage Icon(string name, Sprite? sprite, float size, Color color)
    {
        var img = Image(name, sprite, color).Sized(size, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text; unless sized, a layout group gives it the size it needs.</summary>
    public UiText Label(string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Node(name).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// A button: a rounded rectangle that takes the finger, with a stretched child "Content" that centres its
    /// children in a row (an icon, a label). The content moves as one when a pressed button shifts it.
    /// </summary>
    public UiButton Button(string name, Color color, float radius, out RectTransform content, float spacing = 16)
    {
        var img = Panel(name, color, radius);
        var button = img.GameObject.AddComponent<UiButton>();
        content = In(img).Node("Content");
        content.Stretch();
        var row = content.GameObject.AddComponent<HorizontalLayout>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = spacing;
        return button;
    }

    /// <summary>
    /// A switch: a pill track in <paramref name="offColor"/> with its knob at the left; while on, the child
    /// "On" covers it in <paramref name="onColor"/> with the knob at the right.
    /// </summary>
    public UiToggle Toggle(string name, Vector2 size, Color offColor, Color onColor, Color knobColor, bool isOn = true)
    {
        float r = size.Y / 2, knob = size.Y - 16;
        var track = Panel(name, offColor, r).Sized(size.X, size.Y);
        var toggle = track.GameObject.AddComponent<UiToggle>();
        var inside = In(track);
        inside.Panel("KnobOff", knobColor, knob / 2).Placed(AnchorPreset.Left, new Vector2(knob, knob), new Vector2(8, 0)).RaycastTarget = false;
        var on = inside.Panel("On", onColor, r);
        on.RectTransform!.Stretch();
        on.RaycastTarget = false;
        In(on).Panel("KnobOn", knobColor, knob / 2).Placed(AnchorPreset.Right, new Vector2(knob, knob), new Vector2(8, 0)).RaycastTarget = false;
        toggle.Checkmark = on.GameObject;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>Children from top to bottom, each as wide as the column unless <paramref name="stretch"/> is false.</summary>
    public VerticalLayout Column(string name, float spacing = 0, Padding padding = default, TextAnchor alignment = TextAnchor.UpperCenter, bool stretch = true)
        => Linear<VerticalLayout>(name, spacing, padding, alignment, stretch);

    /// <summary>Children from left to right, centred across the row.</summary>
    public HorizontalLayout Row(string name, float spacing = 0, Padding padding = default, TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = false)
        => Linear<HorizontalLayout>(name, spacing, padding, alignment, stretch);

    private T Linear<T>(string name, float spacing, Padding padding, TextAnchor alignment, bool stretch) where T : LinearLayout, new()
    {
        var layout = Node(name).GameObject.AddComponent<T>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        layout.ChildAlignment = alignment;
        layout.StretchChildren = stretch;
        return layout;
    }

    /// <summary>Equal cells in rows; <paramref name="columns"/> 0 fits as many as the width holds.</summary>
    public GridLayout Grid(string name, Vector2 cellSize, Vector2 spacing, int columns = 0, Padding padding = default, TextAnchor alignment = TextAnchor.UpperCenter)
    {
        var g = Node(name).GameObject.AddComponent<GridLayout>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.Columns = columns;
        g.Padding = padding;
        g.ChildAlignment = alignment;
        return g;
    }

    /// <summary>
    /// A rectangle that catches every touch under it (behind a popup), in <paramref name="color"/>; it reaches
    /// over the letterbox bars to the window's edges.
    /// </summary>
    public UiImage Blocker(string name, Color color)
    {
        var img = Panel(name, color);
        img.RectTransform!.Stretch();
        img.GameObject.AddComponent<WindowFill>();
        return img;
    }
}
