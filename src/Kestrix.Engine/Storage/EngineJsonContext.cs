using System.Text.Json.Serialization;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Storage;

/// <summary>The engine's own JSON types: the preference file, the icon atlas, quoted strings.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, IncludeFields = true)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(IconAtlas))]
public sealed partial class EngineJsonContext : JsonSerializerContext;
