/*
 * Passes a JSON string to Color.TryParseHex, turns a failed parse into a JsonException that quotes
 * what was found, and writes colours back through ToHex.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>Colours are written "#RRGGBB" or "#RRGGBBAA" in content and become engine colours once, at load.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString throws on tokens such as numbers or objects, so they become null here and the
        // failure is left to the colour parse below.
        string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!Color.TryParseHex(text, out var c)) throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(ref reader)}");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());

    internal static string Describe(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? $"\"{reader.GetString()}\"" : reader.TokenType.ToString();
}
