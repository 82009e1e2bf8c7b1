/*
 * Wraps the engine's string-keyed material setters in extension methods, so callers need not
 * repeat shader property names. Each call writes straight to the material it is given and keeps no
 * state here.
 */
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Foundation;

/// <summary>Setters of named material properties.</summary>
public static class Material_Color
{
    /// <summary>"_Tint" = (r, g, b, 1).</summary>
    public static void SetColor(this Material material, float r, float g, float b) => material.SetColor("_Tint", new Color(r, g, b, 1f));

    /// <summary>"_Tint" = the colour's red, green and blue with alpha 1.</summary>
    public static void SetColor(this Material material, Color color) => material.SetColor(color.r, color.g, color.b);

    /// <summary>
    /// Unlike the "_Tint" setters above, this passes the colour's own alpha through.
    /// </summary>
    public static void SetCustomColor(this Material material, Color color) => material.SetColor("_Color", color);

    public static void SetEmissionColor(this Material material, Color color) => material.SetColor("_Emission", color);

    /// <summary>
    /// Writes a different property from SetEmissionColor; setting one leaves the other unchanged.
    /// </summary>
    public static void SetEmissionColorCustom(this Material material, Color color) => material.SetColor("_EmissionColor", color);

    public static void SetWindSpeed(this Material material, float speed, float frequency)
    {
        material.SetFloat("_WindSpeed", speed);
        material.SetFloat("_WindFrequency", frequency);
    }

    public static void SetOutlineWidth(this Material material, float width) => material.SetFloat("_Outline", width);
}
