/*
 * Holds an RGBA colour as floats, with tinting, blending and conversion to and from hex text.
 * Construction and multiplication do not clamp channels; ToHex does when it turns them into bytes.
 * FromHex relies on TryParseHex and turns its false into a FormatException.
 */
using System.Globalization;

namespace Kestrix.Engine;

/// <summary>Four floats 0..1. Equality is exact, component by component.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t from extrapolating: 1.5 gives the same result as 1.
        t = System.Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so both forms unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving g = 128/255 and a = 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");

    public string ToHex()
    {
        static int B(float f) => System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        // Alpha is tested before rounding, so 0.999 still writes eight digits, ending in FF.
        return a >= 1f
            ? $"#{B(r):X2}{B(g):X2}{B(b):X2}"
            : $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    }
}
