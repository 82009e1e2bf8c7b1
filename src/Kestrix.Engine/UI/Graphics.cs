using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>A visible UI element. Raycast targets take the finger.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle of solid colour, optionally rounded, or a sprite; optionally filled partly.</summary>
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
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.15f;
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
