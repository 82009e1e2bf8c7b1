/*
 * Translates between the JSON text of game content and engine values: colours, 3D points,
 * materials and sound clips. The serializer calls the converters, and input they refuse ends in a
 * JsonException whose message says what was expected or which value was bad. Materials take two
 * steps: the JSON is first deserialised into MaterialData, whose CreateMaterial then parses the
 * colours and builds the engine object; writing goes back through MaterialData.From. The sound
 * list converter instead hands its elements one by one to a shared single-clip converter, so both
 * accept the same paths.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>Colours are written "#RRGGBB" or "#RRGGBBAA" in content and become engine colours once, at load.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString throws InvalidOperationException on a number, object or array token, so
        // anything but a string becomes null here and is left to the colour check below.
        string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!Color.TryParseHex(text, out var c)) throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(ref reader)}");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());

    /// <summary>
    /// Shows a string token with its quotes and any other token by its kind, so a 12 is reported as
    /// Number. It does not advance the reader.
    /// </summary>
    internal static string Describe(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? $"\"{reader.GetString()}\"" : reader.TokenType.ToString();
}

/// <summary>A 3D point written as [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonSerializer.Deserialize(ref reader, options.Info<float[]>());
        // A JSON null does reach this converter, because Vector3 is a value type, and it
        // deserialises to a null array. The length test refuses [1, 2] as well as [1, 2, 3, 4].
        if (v == null || v.Length != 3) throw new JsonException("expected a point [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>On-disk form of a material: a name, lit or flat, and its named colour and float properties.</summary>
public sealed class MaterialData
{
    /// <summary>
    /// The initial values here are the defaults: a material object that omits name or lit keeps
    /// "Material" and true.
    /// </summary>
    public string name = "Material";
    public bool lit = true;
    /// <summary>
    /// Colours stay as text until CreateMaterial parses them, which lets its error name both the
    /// material and the property.
    /// </summary>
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
        // Floats need no check here, since a mistyped number already fails while MaterialData is
        // being deserialised.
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

/// <summary>Reads a <see cref="MaterialData"/> object straight into an engine material.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // For a null property the serializer assigns null without calling this converter, as
        // HandleNull is not overridden for this reference type.
        var data = JsonSerializer.Deserialize(ref reader, options.Info<MaterialData>()) ?? throw new JsonException("expected a material object");
        return data.CreateMaterial();
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, MaterialData.From(value), options.Info<MaterialData>());
}

/// <summary>A list of materials, each in the form of <see cref="MaterialJsonConverter"/>.</summary>
public sealed class MaterialListJsonConverter : JsonConverter<List<Material>>
{
    public override List<Material> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var data = JsonSerializer.Deserialize(ref reader, options.Info<List<MaterialData>>()) ?? throw new JsonException("expected a list of materials");
        var list = new List<Material>(data.Count);
        // A bad colour in one entry throws out of the loop, so the caller gets no partial list.
        foreach (var d in data) list.Add(d.CreateMaterial());
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<Material> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var m in value) JsonSerializer.Serialize(writer, MaterialData.From(m), options.Info<MaterialData>());
        writer.WriteEndArray();
    }
}

/// <summary>A sound clip referred to by its file path relative to the content folder ("sounds/win.wav").</summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip>
{
    public override AudioClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // An empty string is refused along with non-string tokens; past this check rel is a
        // non-empty path.
        if (reader.TokenType != JsonTokenType.String || reader.GetString() is not { Length: > 0 } rel)
            throw new JsonException($"expected a sound file path such as \"sounds/win.wav\", got {ColorJsonConverter.Describe(ref reader)}");
        // PathFault gives the reason a path is unacceptable, or null; the reason becomes the error
        // text before any clip is requested.
        if (AssetNames.PathFault(rel) is { } bad) throw new JsonException(bad);
        return AudioClip.FromContent(rel);
    }

    /// <summary>
    /// GetRelativePath uses the platform's separator, so on Windows sounds\win.wav is turned into
    /// sounds/win.wav and the written text is the same on every system.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Path.GetRelativePath(Kestrix.Engine.Storage.Resources.ContentRoot, value.Path).Replace('\\', '/'));
}

/// <summary>A list of sound clips in the form of <see cref="AudioClipJsonConverter"/>.</summary>
public sealed class AudioClipListJsonConverter : JsonConverter<List<AudioClip>>
{
    /// <summary>
    /// One instance can serve all calls because the converter keeps no state.
    /// </summary>
    private static readonly AudioClipJsonConverter One = new();

    public override List<AudioClip> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a list of sound file paths");
        var list = new List<AudioClip>();
        // Each Read moves to the next element, and One.Read looks at that token without moving on.
        // Calling it directly also means a null element or a nested array meets its string check
        // and throws. The loop stops on the closing bracket, where the serializer expects a
        // converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(One.Read(ref reader, typeof(AudioClip), options));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<AudioClip> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value) One.Write(writer, c, options);
        writer.WriteEndArray();
    }
}
