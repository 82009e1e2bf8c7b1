using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
