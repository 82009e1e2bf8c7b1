/*
 * Converts between a JSON array and a list of materials, passing each element through MaterialData
 * as the single-material converter does.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>A list of materials, each in the form of <see cref="MaterialJsonConverter"/>.</summary>
public sealed class MaterialListJsonConverter : JsonConverter<List<Material>>
{
    public override List<Material> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var data = JsonSerializer.Deserialize(ref reader, options.Info<List<MaterialData>>()) ?? throw new JsonException("expected a list of materials");
        var list = new List<Material>(data.Count);
        // List order follows array order; one unparsable colour throws out of the loop, so no
        // partial list is returned.
        foreach (var d in data) list.Add(d.CreateMaterial());
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<Material> value, JsonSerializerOptions options)
    {
        // Elements are serialized one by one, so the brackets are written here; an empty list
        // gives [].
        writer.WriteStartArray();
        foreach (var m in value) JsonSerializer.Serialize(writer, MaterialData.From(m), options.Info<MaterialData>());
        writer.WriteEndArray();
    }
}
