using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>A visible UI element. Raycast targets take the finger.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Filled, Sliced }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle of solid colour or a sprite, optionally filled partly. Any image can have rounded corners, a
/// border drawn inside its edge and a soft shadow under it, rotated or not. A sliced image keeps its sprite's
/// border (<see cref="Sprite.Border"/>) at a fixed size and stretches the middle.
/// </summary>
public sealed class UiImage : Graphic
{
    private float _fillAmount = 1f;
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0: from the left (bottom, top for radial); 1: from the right (top).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Width of the border inside the edge, in reference units (0: none).</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;

    /// <summary>Colour of the shadow under the image; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shift of the shadow in reference units (+y up: a shadow below has a negative y).</summary>
    public Vector2 ShadowOffset { get; set; }
    /// <summary>How far the shadow's edge fades out, in reference units.</summary>
    public float ShadowSoftness { get; set; } = 24f;

    /// <summary>Reference units per sprite pixel for the fixed border of a sliced image.</summary>
    public float SliceScale { get; set; } = 1f;

    public bool HasShadow => ShadowColor.a > 0.001f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = System.Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text drawn with the shipped font, wrapped to the rectangle's width.</summary>
public sealed class UiText : Graphic
{
    private string _text = "";
    private float _fontSize = 48f, _lineSpacing = 1.15f;
    private bool _wordWrap = true, _bold;

    public UiText() => RaycastTarget = false;

    // Each of these changes the size the text needs, so a layout around it runs again.
    public string Text { get => _text; set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; UiLayout.MarkDirty(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; UiLayout.MarkDirty(); } } }
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap != value) { _wordWrap = value; UiLayout.MarkDirty(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; UiLayout.MarkDirty(); } } }
    /// <summary>The bold weight of the UI font (titles).</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; UiLayout.MarkDirty(); } } }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Outline width in reference units (0: none), drawn in <see cref="OutlineColor"/>.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

/// <summary>Shows a texture, typically a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>Part of the texture shown: x, y, width, height in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}
