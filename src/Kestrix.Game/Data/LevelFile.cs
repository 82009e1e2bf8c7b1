using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// A level as a person draws it: a palette of one-character colour names and one string per board row,
/// a character per cell (" " or "." for an inactive cell), plus the block data in text and structured form.
/// </summary>
public sealed class LevelFile
{
    public const char Inactive = '.';

    public LevelType levelType = LevelType.Normal;
    public int levelToUnlock;
    public string? levelSprite;
    public float time;
    public int row;
    public int col;
    public Dictionary<string, string> palette = new(StringComparer.Ordinal);
    public List<string> board = new();
    public List<string> blockRawDatas = new();
    public List<BlockDataFile> blockDatas = new();

    public static bool IsInactive(char c) => c is ' ' or Inactive;

    /// <summary>Parsed palette; a bad entry is reported as "palette: ..." and skipped.</summary>
    public Dictionary<char, Color> ParsePalette(List<string> errors)
    {
        var map = new Dictionary<char, Color>();
        foreach (var kv in palette)
        {
            if (kv.Key.Length != 1 || IsInactive(kv.Key[0]))
                errors.Add($"palette: \"{kv.Key}\" must be one character other than a blank or \"{Inactive}\"");
            else if (!Color.TryParseHex(kv.Value, out var c))
                errors.Add($"palette: \"{kv.Key}\" has \"{kv.Value}\", not a colour #RRGGBB or #RRGGBBAA");
            else map[kv.Key[0]] = c;
        }
        return map;
    }

    /// <summary>
    /// Builds the template. Faults that would make the game read outside the cell array or misdraw the board are
    /// added to <paramref name="errors"/> as "field: message"; the template is still returned with what could be read.
    /// </summary>
    public LevelTemplate ToTemplate(List<string> errors)
    {
        var t = new LevelTemplate
        {
            levelType = levelType,
            levelToUnlock = levelToUnlock,
            levelSpriteName = string.IsNullOrEmpty(levelSprite) ? null : levelSprite,
            time = time,
            row = row,
            col = col,
            blockRawDatas = blockRawDatas?.ToArray() ?? [],
        };
        if (row <= 0 || col <= 0) errors.Add($"row: the board must have at least one row and one column (row {row}, col {col})");
        if (row > MaxSide) errors.Add($"row: {row} rows; a board has at most {MaxSide}");
        if (col > MaxSide) errors.Add($"col: {col} columns; a board has at most {MaxSide}");
        // Whatever the file claims, the template (and its cell array) is only as large as a board may be.
        t.row = Math.Clamp(row, 0, MaxSide);
        t.col = Math.Clamp(col, 0, MaxSide);
        t.CreateData();
        var colours = ParsePalette(errors);
        var rows = board ?? new List<string>();
        if (rows.Count != Math.Max(0, row)) errors.Add($"board: {rows.Count} rows drawn, row says {row}");
        for (int r = 0; r < Math.Min(rows.Count, t.itemSlots.GetLength(0)); r++)
        {
            string line = rows[r] ?? "";
            if (line.Length != col) errors.Add($"board: row {r} \"{line}\" has {line.Length} characters, col says {col}");
            for (int c = 0; c < Math.Min(line.Length, t.itemSlots.GetLength(1)); c++)
            {
                char ch = line[c];
                if (IsInactive(ch)) continue;
                if (colours.TryGetValue(ch, out var colour)) t.itemSlots[r, c] = new ItemSlot(true, colour);
                else if (palette.ContainsKey(ch.ToString()) == false)
                    errors.Add($"board: row {r} column {c}: \"{ch}\" is not in the palette");
            }
        }
        var shapes = blockDatas ?? new List<BlockDataFile>();
        for (int i = 0; i < shapes.Count; i++)
        {
            var pts = new List<Vector2>();
            var list = shapes[i]?.blockPositions ?? new List<int[]>();
            for (int j = 0; j < list.Count; j++)
            {
                var p = list[j];
                if (p == null || p.Length != 2)
                {
                    errors.Add($"blockDatas[{i}]: point {j} must be [row, column]");
                    continue;
                }
                var v = new Vector2(p[0], p[1]);
                if (!t.InsideSlots(v))
                    errors.Add($"blockDatas[{i}]: point ({p[0]};{p[1]}) lies outside the {row} x {col} board");
                pts.Add(v);
            }
            t.blockDatas.Add(new BlockData(pts));
        }
        return t;
    }

    /// <summary>The drawn form of a template; colours get palette letters in order of first use.</summary>
    public static LevelFile FromTemplate(LevelTemplate t)
    {
        var f = new LevelFile
        {
            levelType = t.levelType,
            levelToUnlock = t.levelToUnlock,
            levelSprite = t.levelSpriteName,
            time = t.time,
            row = t.row,
            col = t.col,
            blockRawDatas = t.blockRawDatas.ToList(),
        };
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var names = new Dictionary<Color, char>();
        for (int r = 0; r < t.row; r++)
        {
            var sb = new StringBuilder(t.col);
            for (int c = 0; c < t.col; c++)
            {
                var slot = r < t.itemSlots.GetLength(0) && c < t.itemSlots.GetLength(1) ? t.itemSlots[r, c] : default;
                if (!slot.isActive) { sb.Append(Inactive); continue; }
                if (!names.TryGetValue(slot.color, out char ch))
                {
                    ch = names.Count < letters.Length ? letters[names.Count] : '?';
                    names[slot.color] = ch;
                    f.palette[ch.ToString()] = slot.color.ToHex();
                }
                sb.Append(ch);
            }
            f.board.Add(sb.ToString());
        }
        foreach (var b in t.blockDatas) f.blockDatas.Add(ToFile(b));
        return f;
    }

    public static BlockDataFile ToFile(BlockData b)
    {
        var d = new BlockDataFile();
        for (int i = 0; i < b.Count; i++) d.blockPositions.Add([(int)b.blockPositions[i].X, (int)b.blockPositions[i].Y]);
        return d;
    }

    /// <summary>Fills <see cref="blockDatas"/> from <see cref="blockRawDatas"/> by the template's own rule; throws <see cref="BlockDataFormatException"/>.</summary>
    public void LoadBlockDatas()
    {
        var t = new LevelTemplate { blockRawDatas = blockRawDatas.ToArray() };
        try { t.LoadBlockDatas(); }
        finally
        {
            blockDatas = new List<BlockDataFile>();
            foreach (var b in t.blockDatas) blockDatas.Add(ToFile(b));
        }
    }

    /// <summary>The fields a level file may have, in the order the tool writes them.</summary>
    public static readonly IReadOnlyList<string> Fields =
        ["levelType", "levelToUnlock", "levelSprite", "time", "row", "col", "palette", "board", "blockRawDatas", "blockDatas"];

    /// <summary>The largest board side; a bigger board is an authoring slip, not a level anyone can play.</summary>
    public const int MaxSide = 64;

    /// <summary>
    /// Reads a level file strictly: a JSON syntax fault, an unknown or repeated field, a missing, null or
    /// mistyped value is added to <paramref name="errors"/> as "field: message". Returns what could be read
    /// (defaults where a field was faulty), or null when the text is no JSON object at all.
    /// </summary>
    public static LevelFile? Read(ReadOnlyMemory<byte> json, List<string> errors)
    {
        using var doc = StrictJson.Parse(json, errors);
        return doc == null ? null : Read(doc.RootElement, errors);
    }

    public static LevelFile? Read(JsonElement root, List<string> errors)
    {
        var o = new StrictObject(root, "", errors, (IReadOnlyCollection<string>)Fields, "a level (a JSON object)");
        if (!o.IsObject) return null;
        var f = new LevelFile();
        if (o.String("levelType", required: false, expected: "Normal, Special or Challenge") is { } type)
        {
            if (Enum.GetNames<LevelType>().Contains(type)) f.levelType = Enum.Parse<LevelType>(type);
            else errors.Add($"levelType: \"{type}\" is not Normal, Special or Challenge");
        }
        f.levelToUnlock = o.Int("levelToUnlock", required: false) ?? 0;
        if (o.String("levelSprite", required: false, nullable: true, expected: "a sprite name") is { } sprite) f.levelSprite = sprite.Length == 0 ? null : sprite;
        f.time = o.Number("time", required: true, expected: "a number of seconds") ?? 0;
        f.row = o.Int("row", required: true, expected: "a number of rows") ?? 0;
        f.col = o.Int("col", required: true, expected: "a number of columns") ?? 0;
        if (o.Object("palette", required: true, expected: "an object of one-character colour names") is { } pal)
            foreach (var p in pal.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) f.palette[p.Name] = p.Value.GetString()!;
                else errors.Add($"palette.{p.Name}: expected a colour \"#RRGGBB\", got {StrictJson.Describe(p.Value)}");
            }
        f.board = o.Strings("board", required: true, expected: "a list of board rows") ?? new List<string>();
        f.blockRawDatas = o.Strings("blockRawDatas", required: true, expected: "a list of shape texts", missingHint: "the block text, one string per shape") ?? new List<string>();
        if (o.Array("blockDatas", required: true, expected: "a list of shapes") is { } shapes)
        {
            int i = 0;
            foreach (var e in shapes)
            {
                string path = $"blockDatas[{i++}]";
                var so = new StrictObject(e, path, errors, ["blockPositions"], "a shape { \"blockPositions\": [...] }");
                var shape = new BlockDataFile();
                f.blockDatas.Add(shape);
                if (!so.IsObject || so.Array("blockPositions", required: true, expected: "a list of [row, column] points") is not { } pts) continue;
                int j = 0;
                foreach (var pt in pts)
                {
                    if (StrictObject.Point(pt, 2, $"{path}.blockPositions[{j++}]", errors, "a point [row, column]") is { } xy) shape.blockPositions.Add(xy);
                }
            }
        }
        return f;
    }

    /// <summary>Reads a level file from disk strictly (at most an asset's size); faults as in <see cref="Read(ReadOnlyMemory{byte}, List{string})"/>.</summary>
    public static LevelFile? ReadFile(string path, List<string> errors)
    {
        var bytes = StrictJson.ReadFile(path, errors);
        return bytes == null ? null : Read(bytes, errors);
    }

    /// <summary>A level that must read cleanly (tests and tools working on their own files); throws <see cref="InvalidDataException"/> with every fault.</summary>
    public static LevelFile Parse(string json)
    {
        var errors = new List<string>();
        var f = Read(Encoding.UTF8.GetBytes(json), errors);
        if (f == null || errors.Count > 0) throw new InvalidDataException(string.Join("; ", errors));
        return f;
    }

    /// <summary>Writes the file the way a person reads it: one board row a line, one shape a line.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        foreach (var field in Fields)
            sb.Append("  ").Append(JsonText.Quote(field)).Append(": ").Append(FieldJson(field))
                .Append(field == Fields[^1] ? "\n" : ",\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>One field's value as <see cref="ToJson"/> writes it, indented for a field of the root object.</summary>
    public string FieldJson(string field)
    {
        static string S(string? s) => JsonText.Quote(s);
        var inv = CultureInfo.InvariantCulture;
        return field switch
        {
            "levelType" => S(levelType.ToString()),
            "levelToUnlock" => levelToUnlock.ToString(inv),
            "levelSprite" => levelSprite == null ? "null" : S(levelSprite),
            "time" => time.ToString("R", inv),
            "row" => row.ToString(inv),
            "col" => col.ToString(inv),
            "palette" => palette.Count == 0 ? "{}" : "{\n" + string.Join(",\n", palette.Select(kv => $"    {S(kv.Key)}: {S(kv.Value)}")) + "\n  }",
            "board" => List(board.Select(S)),
            "blockRawDatas" => List(blockRawDatas.Select(S)),
            "blockDatas" => List(blockDatas.Select(b =>
                "{ \"blockPositions\": [" + string.Join(", ", b.blockPositions.Select(p => $"[{string.Join(", ", p)}]")) + "] }")),
            _ => throw new ArgumentException($"\"{field}\" is not a level field", nameof(field)),
        };
    }

    private static string List(IEnumerable<string> items)
    {
        var all = items.ToList();
        return all.Count == 0 ? "[]" : "[\n" + string.Join(",\n", all.Select(i => "    " + i)) + "\n  ]";
    }
}
