using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Data;

/// <summary>On-disk form of a material: a name, lit or flat, and its named colour and float properties.</summary>
public sealed class MaterialData
{
    public string name = "Material";
    public bool lit = true;
    public Dictionary<string, string> colors = new(StringComparer.Ordinal);
    public Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>A fresh engine material with these properties.</summary>
    public Material CreateMaterial()
    {
        var m = new Material(name) { Lit = lit };
        foreach (var kv in colors)
        {
            if (!Color.TryParseHex(kv.Value, out var c))
                throw new JsonException($"material \"{name}\": colour {kv.Key} \"{kv.Value}\" is not #RRGGBB or #RRGGBBAA");
            m.SetColor(kv.Key, c);
        }
        foreach (var kv in floats) m.SetFloat(kv.Key, kv.Value);
        return m;
    }

    public static MaterialData From(Material m)
    {
        var d = new MaterialData { name = m.Name, lit = m.Lit };
        foreach (var kv in m.Colors) d.colors[kv.Key] = kv.Value.ToHex();
        return d;
    }
}
