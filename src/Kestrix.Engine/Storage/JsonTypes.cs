using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Storage;

/// <summary>
/// An asset read by <see cref="Resources.Load{T}"/>: names the generated JSON type information that reads it,
/// so that content loads without reflection (the player's build is compiled ahead of time).
/// </summary>
public interface IJsonAsset
{
    /// <summary>Type information for this type and every type its converters read.</summary>
    static abstract IJsonTypeInfoResolver JsonTypes { get; }
}

/// <summary>The engine's own JSON types: the preference file, the icon atlas, quoted strings.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, IncludeFields = true)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(IconAtlas))]
public sealed partial class EngineJsonContext : JsonSerializerContext;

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

/// <summary>Resolves through the assets' own type information, added as each asset type is first loaded.</summary>
internal sealed class AssetTypeResolver : IJsonTypeInfoResolver
{
    private volatile IJsonTypeInfoResolver[] _resolvers = [];
    private readonly object _gate = new();

    public void Add(IJsonTypeInfoResolver resolver)
    {
        if (Array.IndexOf(_resolvers, resolver) >= 0) return;
        lock (_gate)
        {
            if (Array.IndexOf(_resolvers, resolver) < 0) _resolvers = [.. _resolvers, resolver];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var r in _resolvers)
            if (r.GetTypeInfo(type, options) is { } info) return info;
        return null;
    }
}
