/*
 * Converts between a JSON object and an engine material by way of MaterialData, which alone
 * defines the on-disk property names.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>Reads a <see cref="MaterialData"/> object straight into an engine material.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var data = JsonSerializer.Deserialize(ref reader, options.Info<MaterialData>()) ?? throw new JsonException("expected a material object");
        // CreateMaterial throws JsonException on a colour it can't parse, so the read fails
        // instead of returning a partly coloured material.
        return data.CreateMaterial();
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, MaterialData.From(value), options.Info<MaterialData>());
}
