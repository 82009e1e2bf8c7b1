namespace Kestrix.Engine.Rendering;

/// <summary>
/// Named colour and float properties. The renderer draws with "_Color" times "_Tint" (both white when unset)
/// under the scene light; an alpha below 1 draws transparent.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string Name { get; set; }
    /// <summary>Lit by the scene light when true; flat colour otherwise.</summary>
    public bool Lit { get; set; } = true;
    public int Version { get; private set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Lit = source.Lit;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The colour the renderer draws with.</summary>
    public Color DrawColor => GetColor("_Color") * GetColor("_Tint");

    public bool IsTransparent => DrawColor.a < 1f;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
}
