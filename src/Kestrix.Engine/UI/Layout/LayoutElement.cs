namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// How a child of a layout group is sized on each axis: a preferred size (unset: taken from its content, a
/// text or a nested group, else its own rectangle) and a flexible weight that shares out the space left over.
/// </summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth, _flexibleHeight;
    private bool _ignoreLayout;

    /// <summary>Width the group gives this child before sharing out what is left; below 0 for "from content".</summary>
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    /// <summary>Weight in the space left on the group's main axis; on the cross axis, any weight above 0 fills it.</summary>
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>The group leaves this child where it is (a badge over a corner, a background).</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; UiLayout.MarkDirty(); } }
    }

    private static void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        UiLayout.MarkDirty();
    }

    protected override void OnEnable() => UiLayout.MarkDirty();
    protected override void OnDisable() => UiLayout.MarkDirty();
}
