/*
 * Converts between a three-number JSON array and a Vector3, with Read and Write using the same X,
 * Y, Z order so that a written point reads back unchanged.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>A 3D point written as [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonSerializer.Deserialize(ref reader, options.Info<float[]>());
        // A JSON null arrives here as a null array, so it is refused like a wrong count: [1, 2]
        // throws, [1, 2, 3] passes.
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
