using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// One authored puzzle: the target board, the shapes (block data), the time limit and the kind of level.
/// The game never changes a template; its only progress is the done flag in the preference store.
/// On disk a level is drawn as a palette and board rows (<see cref="LevelFile"/>); the cell array is built at load.
/// </summary>
[JsonConverter(typeof(LevelTemplateJsonConverter))]
public sealed class LevelTemplate : INamedAsset, ILoadedAsset, IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    public const int DefaultSlotRows = 12;
    public const int DefaultSlotCols = 6;

    /// <summary>Asset name (file name without extension); unique across all templates.</summary>
    public string name { get; set; } = "";

    public LevelType levelType = LevelType.Normal;
    /// <summary>Special levels: 0-based main level whose win makes this one available.</summary>
    public int levelToUnlock;
    public Sprite? levelSprite;
    /// <summary>Name of <see cref="levelSprite"/> under content/sprites/, or null.</summary>
    public string? levelSpriteName;
    /// <summary>Countdown in seconds (normal and special levels).</summary>
    public float time;
    public int row;
    public int col;
    /// <summary>The board, indexed [row, column].</summary>
    public ItemSlot[,] itemSlots = new ItemSlot[DefaultSlotRows, DefaultSlotCols];
    public string[] blockRawDatas = [];
    /// <summary>One entry per shape; the index is the shape's id.</summary>
    public List<BlockData> blockDatas = new();

    /// <summary>Faults found while building from the file, "field: message"; thrown as one line when loaded as an asset.</summary>
    [JsonIgnore] internal List<string> LoadErrors { get; } = new();

    public bool IsUnlocked() => UnlockedFlag.IsSet;

    public void Unlock() => UnlockedFlag.Mark();

    private StoredFlag _unlocked;
    private string? _unlockedName;

    /// <summary>The done flag's key, made once per name: a list asks for it of every cell it scrolls past.</summary>
    private StoredFlag UnlockedFlag
    {
        get
        {
            if (!ReferenceEquals(_unlockedName, name))
            {
                _unlocked = StoredKeys.LevelUnlocked(name);
                _unlockedName = name;
            }
            return _unlocked;
        }
    }

    /// <summary>Authoring: a fresh blank board of <see cref="row"/> by <see cref="col"/> cells.</summary>
    public void CreateData() => itemSlots = new ItemSlot[Math.Max(0, row), Math.Max(0, col)];

    /// <summary>
    /// Authoring: rebuilds <see cref="blockDatas"/> from <see cref="blockRawDatas"/>. On an unreadable piece it throws
    /// <see cref="BlockDataFormatException"/>; the list then holds the shapes read before the faulty string.
    /// </summary>
    public void LoadBlockDatas()
    {
        blockDatas = new List<BlockData>();
        var raws = blockRawDatas ?? [];
        for (int i = 0; i < raws.Length; i++) blockDatas.Add(BlockDataText.ParseShape(raws[i], i));
    }

    /// <summary>True when (x, y) names a cell of <see cref="itemSlots"/>.</summary>
    public bool InsideSlots(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < itemSlots.GetLength(0) && p.Y < itemSlots.GetLength(1);

    /// <summary>The cell a block-data point names, or null when it lies outside the cell array.</summary>
    public ItemSlot? SlotAt(Vector2 p) => InsideSlots(p) ? itemSlots[(int)p.X, (int)p.Y] : null;

    public int ShapeCount => blockDatas.Count;

    /// <summary>A copy with another countdown; the loaded asset itself stays as authored.</summary>
    public LevelTemplate WithTime(float seconds)
    {
        var copy = (LevelTemplate)MemberwiseClone();
        copy.time = seconds;
        return copy;
    }

    /// <summary>
    /// What a run needs to be playable to its end, as "field: message" faults: a countdown above 0 (normal and
    /// special levels), at least one shape, and every cube of every shape on an active cell of the board. A
    /// level that breaks one of these would restart on time-up forever, show an empty tray, or fail to build.
    /// </summary>
    public void CheckPlayable(List<string> errors)
    {
        if (levelType != LevelType.Challenge && !(time > 0 && float.IsFinite(time)))
            errors.Add($"time: a {levelType} level needs a countdown above 0 (time {time.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        if (levelToUnlock < 0) errors.Add($"levelToUnlock: must not be negative ({levelToUnlock})");
        if (blockDatas.Count == 0)
            errors.Add(blockRawDatas.Length > 0 ? $"blockDatas: the level has no shapes, blockRawDatas has {blockRawDatas.Length} (run convert)" : "blockDatas: the level has no shapes");
        for (int i = 0; i < blockDatas.Count; i++)
        {
            var pts = blockDatas[i].blockPositions;
            if (pts.Count == 0) errors.Add($"blockDatas[{i}]: the shape has no cubes");
            foreach (var p in pts)
                if (SlotAt(p) is { isActive: false }) errors.Add($"blockDatas[{i}]: point ({(int)p.X};{(int)p.Y}) lies on an inactive cell");
        }
    }

    public void OnLoaded(string path)
    {
        string file = Resources.FullPath(path + ".json");
        if (LoadErrors.Count > 0) throw new ResourceException($"{file}: {LoadErrors[0]}");
        if (levelSpriteName is { Length: > 0 } s) levelSprite = SpriteAssets.Load(file, "levelSprite", s);
    }

    public override string ToString() => name;
}

/// <summary>Reads a level in its drawn form and builds the template; faults are kept for <see cref="LevelTemplate.OnLoaded"/>.</summary>
public sealed class LevelTemplateJsonConverter : JsonConverter<LevelTemplate>
{
    public override LevelTemplate Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        var errors = new List<string>();
        var file = LevelFile.Read(doc.RootElement, errors);
        var t = file?.ToTemplate(errors) ?? new LevelTemplate();
        if (errors.Count == 0) t.CheckPlayable(errors);
        t.LoadErrors.AddRange(errors);
        return t;
    }

    public override void Write(Utf8JsonWriter writer, LevelTemplate value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, LevelFile.FromTemplate(value), options.Info<LevelFile>());
}
