using System.Text.Json.Serialization;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Game.RemoteConfig;

namespace Kestrix.Game.Data;

/// <summary>
/// Generated JSON readers for every asset of the game and the types their converters read. Public fields are
/// members and enums are written by name, as the content is authored.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, WriteIndented = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelCollection))]
[JsonSerializable(typeof(ChallengeCollection))]
[JsonSerializable(typeof(LevelTemplate))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(ChallengeData))]
[JsonSerializable(typeof(MaterialCollection))]
[JsonSerializable(typeof(MaterialData))]
[JsonSerializable(typeof(List<MaterialData>))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(SoundCollection))]
[JsonSerializable(typeof(OverlayOptions))]
[JsonSerializable(typeof(AdSettings))]
[JsonSerializable(typeof(AnalyticSettings))]
[JsonSerializable(typeof(RemoteConfigSettings))]
public sealed partial class GameJsonContext : JsonSerializerContext;
