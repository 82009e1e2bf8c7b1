using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>How a <see cref="UiHighlight"/> looks and behaves.</summary>
public sealed class HighlightOptions
{
    /// <summary>A tap on the dimmed area (or on a centre that catches touches) dismisses the highlight.</summary>
    public bool DismissOnClick = true;
    /// <summary>Called once the highlight has faded out after a dismissal.</summary>
    public Action? DismissAction;
    public int SortingOrder = 100;
    public Color Color = new(0, 0, 0, 0.7f);
    /// <summary>Canvas units the hole reaches beyond the highlighted rectangle, per side.</summary>
    public float MarginTop = 20, MarginRight = 20, MarginLeft = 20, MarginBottom = 20;
    /// <summary>Seconds of the fade in and out, on unscaled time.</summary>
    public float FadeDuration = 0.3f;
    /// <summary>Drawn around the hole; without it there is no centre frame.</summary>
    public Sprite? FrameSprite;
    public ImageType FrameImageType = ImageType.Sliced;
    public Color TextColor = Color.White;
    public float TextSize = 56;
}
