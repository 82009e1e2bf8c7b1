/*
 * Turns a JSON string into a clip and back, letting AssetNames.PathFault reject a path that leads
 * outside the content folder before the clip is created.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>A sound clip referred to by its file path relative to the content folder ("sounds/win.wav").</summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip>
{
    public override AudioClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The token type is tested first because GetString throws its own exception on a number;
        // null and "" are refused here too.
        if (reader.TokenType != JsonTokenType.String || reader.GetString() is not { Length: > 0 } rel)
            throw new JsonException($"expected a sound file path such as \"sounds/win.wav\", got {ColorJsonConverter.Describe(ref reader)}");
        if (AssetNames.PathFault(rel) is { } bad) throw new JsonException(bad);
        return AudioClip.FromContent(rel);
    }

    /// <summary>
    /// Backslashes become "/" because PathFault refuses them, so a written path can be read again.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Path.GetRelativePath(Kestrix.Engine.Storage.Resources.ContentRoot, value.Path).Replace('\\', '/'));
}
