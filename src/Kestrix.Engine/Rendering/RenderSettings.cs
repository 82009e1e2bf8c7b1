namespace Kestrix.Engine.Rendering;

/// <summary>The scene's one directional light and ambient term.</summary>
public static class RenderSettings
{
    /// <summary>Direction the light travels, in world space (towards +z is away from the viewer).</summary>
    public static System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.35f, -0.55f, 1f));
    public static Color LightColor { get; set; } = new(0.75f, 0.75f, 0.72f, 1);
    public static Color Ambient { get; set; } = new(0.42f, 0.42f, 0.46f, 1);
    /// <summary>Colour around the letterboxed canvas and behind everything.</summary>
    public static Color Background { get; set; } = new(0.12f, 0.13f, 0.16f, 1);

    static RenderSettings() => StaticReset.Register(Reset);

    private static void Reset()
    {
        LightDirection = System.Numerics.Vector3.Normalize(new(-0.35f, -0.55f, 1f));
        LightColor = new(0.75f, 0.75f, 0.72f, 1);
        Ambient = new(0.42f, 0.42f, 0.46f, 1);
        Background = new(0.12f, 0.13f, 0.16f, 1);
    }
}
