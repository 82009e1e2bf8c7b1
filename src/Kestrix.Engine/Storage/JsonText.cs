using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kestrix.Engine.Storage;

public static class JsonText
{
    /// <summary>A string as a JSON literal (quoted, escaped as the serializer does; null as null), for messages and spliced files.</summary>
    public static string Quote(string? s) => JsonSerializer.Serialize(s, EngineJsonContext.Default.String);

    /// <summary>The length of a UTF-8 byte-order mark at the start of <paramref name="bytes"/>: 3, or 0 when there is none.</summary>
    /// <remarks>Editors on Windows often begin a file with one; the JSON readers take it for a stray character.</remarks>
    public static int BomLength(ReadOnlySpan<byte> bytes) => bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;

    /// <summary>The type information of <typeparamref name="T"/> in these options (converters that read a nested type).</summary>
    public static JsonTypeInfo<T> Info<T>(this JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
