using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// A chain of chapter levels with a model that grows per chapter won. Its asset name keys its stored
/// progress: chapter to play next, complete, and whether the opening video was watched.
/// </summary>
[JsonConverter(typeof(ChallengeDataJsonConverter))]
public sealed class ChallengeData : INamedAsset, ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    /// <summary>The fields a challenge file may have.</summary>
    public static readonly IReadOnlyList<string> Fields = ["levelToUnlock", "time", "challengeSprite", "chapters", "challengePreviewTemplate"];

    public string name { get; set; } = "";

    /// <summary>Main levels to complete before the challenge opens.</summary>
    public int levelToUnlock;
    /// <summary>Countdown in seconds for the first chapter of a fresh attempt.</summary>
    public float time;

    [JsonIgnore]
    public Sprite? challengeSprite;

    [JsonPropertyName("challengeSprite")]
    public string? challengeSpriteName;

    public ChallengePreviewModel challengePreviewTemplate = new();

    [JsonPropertyName("chapters")]
    public List<string> chapterNames = new();

    [JsonIgnore]
    public List<LevelTemplate> chapters = new();

    public int CurrentChapter
    {
        get => StoredKeys.ChallengeCurrentChapter(name).Value;
        set => StoredKeys.ChallengeCurrentChapter(name).Value = value;
    }

    /// <summary>Reads true once every chapter is won; any write stores 1, nothing clears it.</summary>
    public bool IsComplete
    {
        get => StoredKeys.ChallengeComplete(name).IsSet;
        set => StoredKeys.ChallengeComplete(name).Mark();
    }

    /// <summary>True stores 1; false stores nothing, so a watched challenge stays watched.</summary>
    public bool IsWatched
    {
        get => StoredKeys.ChallengeWatched(name).IsSet;
        set
        {
            if (value) StoredKeys.ChallengeWatched(name).Mark();
        }
    }

    public int TotalChapter => chapters.Count;

    public bool IsAvailable => StoredKeys.PlayedLevel >= levelToUnlock;

    /// <summary>The chapter to play next, or null when the challenge is complete.</summary>
    public LevelTemplate? GetCurrentChapterData() => IsComplete ? null : chapters[CurrentChapter];

    /// <summary>Faults found while reading the file, "field: message"; thrown as one line when loaded as an asset.</summary>
    [JsonIgnore] internal List<string> LoadErrors { get; } = new();

    /// <summary>
    /// Reads a challenge strictly, as <see cref="LevelFile.Read(JsonElement, List{string})"/> reads a level: unknown,
    /// repeated, missing, null and mistyped fields are added to <paramref name="errors"/>. Null when the root is no object.
    /// </summary>
    public static ChallengeData? Read(JsonElement root, List<string> errors)
    {
        var o = new StrictObject(root, "", errors, (IReadOnlyCollection<string>)Fields, "a challenge (a JSON object)");
        if (!o.IsObject) return null;
        var d = new ChallengeData
        {
            levelToUnlock = o.Int("levelToUnlock", required: true) ?? 0,
            time = o.Number("time", required: true, expected: "a number of seconds") ?? 0,
        };
        if (o.String("challengeSprite", required: false, nullable: true, expected: "a sprite name") is { Length: > 0 } sprite) d.challengeSpriteName = sprite;
        d.chapterNames = o.Strings("chapters", required: true, expected: "a list of level names") ?? new List<string>();
        if (o.Object("challengePreviewTemplate", required: true, expected: "a model { \"height\", \"parts\" }") is { } m)
            d.challengePreviewTemplate = ReadModel(new StrictObject(m, "challengePreviewTemplate", errors, ["height", "parts"], "a model"));
        return d;
    }

    public static ChallengeData? Read(ReadOnlyMemory<byte> json, List<string> errors)
    {
        using var doc = StrictJson.Parse(json, errors);
        return doc == null ? null : Read(doc.RootElement, errors);
    }

    public static ChallengeData? ReadFile(string path, List<string> errors)
    {
        var bytes = StrictJson.ReadFile(path, errors);
        var d = bytes == null ? null : Read(bytes, errors);
        if (d != null) d.name = Path.GetFileNameWithoutExtension(path);
        return d;
    }

    private static ChallengePreviewModel ReadModel(StrictObject m)
    {
        var model = new ChallengePreviewModel { height = m.Number("height", required: true) ?? 0 };
        if (m.Array("parts", required: true, expected: "a list of parts, one per chapter") is not { } parts) return model;
        int i = 0;
        foreach (var pe in parts)
        {
            string path = $"{m.PathOf("parts")}[{i++}]";
            var po = new StrictObject(pe, path, m.Errors, ["name", "runs"], "a part { \"name\", \"runs\" }");
            var part = new ChallengePreviewPart();
            model.parts.Add(part);
            if (!po.IsObject) continue;
            part.name = po.String("name", required: false) ?? "";
            if (po.Array("runs", required: true, expected: "a list of runs { \"color\", \"cubes\" }") is not { } runs) continue;
            int j = 0;
            foreach (var re in runs)
            {
                string rpath = $"{path}.runs[{j++}]";
                var ro = new StrictObject(re, rpath, m.Errors, ["color", "cubes"], "a run { \"color\", \"cubes\" }");
                if (!ro.IsObject) continue;
                var run = new VoxelRun();
                part.runs.Add(run);
                if (ro.String("color", required: true, expected: "a colour \"#RRGGBB\"") is { } hex)
                {
                    if (Color.TryParseHex(hex, out var c)) run.color = c;
                    else m.Errors.Add($"{rpath}.color: \"{hex}\" is not a colour #RRGGBB or #RRGGBBAA");
                }
                if (ro.Array("cubes", required: true, expected: "a list of [x, y, z] cubes") is not { } cubes) continue;
                int k = 0;
                foreach (var ce in cubes)
                    if (StrictObject.Point(ce, 3, $"{rpath}.cubes[{k++}]", m.Errors, "a cube [x, y, z]") is { } xyz) run.positions.Add(xyz);
            }
        }
        return model;
    }

    public void OnLoaded(string path)
    {
        string file = Resources.FullPath(path + ".json");
        if (LoadErrors.Count > 0) throw new ResourceException($"{file}: {LoadErrors[0]}");
        if (!(time > 0 && float.IsFinite(time))) throw new ResourceException($"{file}: time: needs a countdown above 0 (time {time.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        if (chapterNames == null || chapterNames.Count == 0) throw new ResourceException($"{file}: chapters: the challenge has no chapters");
        chapters = new List<LevelTemplate>(chapterNames.Count);
        foreach (var n in chapterNames) chapters.Add(ContentRefs.Level(path, "chapters", n));
        int parts = challengePreviewTemplate?.parts?.Count ?? 0;
        if (parts != chapters.Count)
            throw new ResourceException($"{file}: challengePreviewTemplate: {parts} parts for {chapters.Count} chapters");
        if (challengeSpriteName is { Length: > 0 } s) challengeSprite = SpriteAssets.Load(file, "challengeSprite", s);
    }

    public override string ToString() => name;
}

/// <summary>Reads a challenge strictly; faults are kept for <see cref="ChallengeData.OnLoaded"/>.</summary>
public sealed class ChallengeDataJsonConverter : JsonConverter<ChallengeData>
{
    public override ChallengeData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        var errors = new List<string>();
        var d = ChallengeData.Read(doc.RootElement, errors) ?? new ChallengeData();
        d.LoadErrors.AddRange(errors);
        return d;
    }

    public override void Write(Utf8JsonWriter writer, ChallengeData value, JsonSerializerOptions options) =>
        throw new NotSupportedException("challenges are authored by hand; the game never writes one");
}
