namespace Kestrix.Engine;

/// <summary>
/// A vertex colour as the GPU takes it: a byte each of red, green, blue and alpha. Meshes keep their colours so,
/// a quarter of the floats' size: a big level's merged meshes hold hundreds of thousands of them.
/// </summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest of 256 steps.</summary>
    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static byte ToByte(float f) => f <= 0 ? (byte)0 : f >= 1 ? (byte)255 : (byte)(f * 255f + 0.5f);

    /// <summary>This colour tinted by <paramref name="tint"/>; white leaves it as it is.</summary>
    public Color32 Times(Color tint) => tint == Color.White ? this : From(ToColor() * tint);
}
