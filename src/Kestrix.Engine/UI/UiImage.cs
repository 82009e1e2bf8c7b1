using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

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
