/*
 * Reads and writes a JSON array of clips by handing each element to one shared
 * AudioClipJsonConverter, so list entries obey the same path rules as single clips.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>A list of sound clips in the form of <see cref="AudioClipJsonConverter"/>.</summary>
public sealed class AudioClipListJsonConverter : JsonConverter<List<AudioClip>>
{
    private static readonly AudioClipJsonConverter One = new();

    public override List<AudioClip> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a list of sound file paths");
        var list = new List<AudioClip>();
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader. "[]" gives an empty list, and one bad entry fails the whole list.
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
