/*
 * Answers JSON type lookups by asking a growing list of resolvers in the order they were added;
 * Add swaps in a new array under a lock, so GetTypeInfo reads without one.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kestrix.Engine.Storage;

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
            // Checked again because another thread may have added it before the lock was taken; a
            // loop already running in GetTypeInfo keeps the old array.
            if (Array.IndexOf(_resolvers, resolver) < 0) _resolvers = [.. _resolvers, resolver];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        // When two resolvers know the type, the one added earlier wins.
        foreach (var r in _resolvers)
            if (r.GetTypeInfo(type, options) is { } info) return info;
        return null;
    }
}
