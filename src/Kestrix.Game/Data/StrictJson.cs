using System.Text.Json;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// Strict reading of authored JSON: every fault is collected as "field: message" instead of thrown, so a
/// file is reported whole and nothing of the reader's own (a null, a wrong type) escapes as a crash.
/// Fields whose names start with "_" are the author's notes: the game ignores them and the tool keeps them.
/// </summary>
public static class StrictJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The file's bytes, or null with the fault added (missing, unreadable, larger than an asset may be).</summary>
    public static byte[]? ReadFile(string path, List<string> errors)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                errors.Add("$: file not found");
                return null;
            }
            if (FileKind.NotAFile(path) is { } what)
            {
                errors.Add($"$: {what}");
                return null;
            }
            if (info.Length > Resources.MaxAssetBytes)
            {
                errors.Add($"$: {Resources.TooLarge(info.Length)}");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add($"$: cannot read the file: {e.Message}");
            return null;
        }
    }

    /// <summary>The parsed document, or null with the syntax fault and its line and column added.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, List<string> errors)
    {
        try
        {
            return JsonDocument.Parse(bytes[JsonText.BomLength(bytes.Span)..], DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(Resources.DescribeJsonError(e));
            return null;
        }
    }

    /// <summary>How a value reads in a message: null, the string "x", the number 1.5, a list, an object, true.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.String => $"the string {JsonText.Quote(e.GetString())}",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>A near miss among the known names (another case, or one or two letters off), or null.</summary>
    public static string? Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var k in known)
        {
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}

/// <summary>
/// One JSON object read field by field. Unknown and repeated fields are reported when it is made; each
/// getter reports a missing, null or mistyped value under the field's path and returns null.
/// </summary>
public sealed class StrictObject
{
    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly string _prefix;

    public List<string> Errors { get; }
    public bool IsObject { get; }

    /// <param name="path">Path of this object in messages ("" for the file's root, "blockDatas[2]" inside it).</param>
    public StrictObject(JsonElement element, string path, List<string> errors, IReadOnlyCollection<string> known, string what)
    {
        Errors = errors;
        _prefix = path.Length == 0 ? "" : path + ".";
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{(path.Length == 0 ? "$" : path)}: expected {what}, got {StrictJson.Describe(element)}");
            return;
        }
        IsObject = true;
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name.StartsWith('_')) continue;
            if (!known.Contains(p.Name))
            {
                string hint = StrictJson.Suggest(p.Name, known) is { } s ? $" (did you mean \"{s}\"?)" : "";
                errors.Add($"{_prefix}{p.Name}: unknown field{hint}");
                continue;
            }
            if (!_fields.TryAdd(p.Name, p.Value)) errors.Add($"{_prefix}{p.Name}: given twice");
        }
    }

    public string PathOf(string field) => _prefix + field;

    public bool Has(string field) => _fields.ContainsKey(field);

    /// <summary>The raw value; a missing required field is reported. Null values are returned as they are.</summary>
    public JsonElement? Value(string field, bool required, string? missingHint = null)
    {
        if (_fields.TryGetValue(field, out var v)) return v;
        if (required && IsObject) Errors.Add($"{_prefix}{field}: missing{(missingHint == null ? "" : " (" + missingHint + ")")}");
        return null;
    }

    private void Wrong(string field, string expected, JsonElement got) => Errors.Add($"{_prefix}{field}: expected {expected}, got {StrictJson.Describe(got)}");

    public int? Int(string field, bool required, string expected = "a whole number")
    {
        if (Value(field, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        Wrong(field, expected, v);
        return null;
    }

    public float? Number(string field, bool required, string expected = "a number")
    {
        if (Value(field, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        Wrong(field, expected, v);
        return null;
    }

    /// <summary>A string; with <paramref name="nullable"/> an explicit null reads as "" (none).</summary>
    public string? String(string field, bool required, bool nullable = false, string expected = "a string")
    {
        if (Value(field, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        if (nullable && v.ValueKind == JsonValueKind.Null) return "";
        Wrong(field, expected + (nullable ? " or null" : ""), v);
        return null;
    }

    /// <summary>A list of strings; a wrong item is reported by its index and skipped.</summary>
    public List<string>? Strings(string field, bool required, string expected = "a list of strings", string? missingHint = null)
    {
        if (Value(field, required, missingHint) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Wrong(field, expected, v);
            return null;
        }
        var list = new List<string>(v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else Errors.Add($"{_prefix}{field}[{i}]: expected a string, got {StrictJson.Describe(e)}");
            i++;
        }
        return list;
    }

    /// <summary>The items of a list, or null when the value is missing or no list.</summary>
    public JsonElement.ArrayEnumerator? Array(string field, bool required, string expected)
    {
        if (Value(field, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray();
        Wrong(field, expected, v);
        return null;
    }

    /// <summary>An object value, or null when missing or of another kind.</summary>
    public JsonElement? Object(string field, bool required, string expected)
    {
        if (Value(field, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Object) return v;
        Wrong(field, expected, v);
        return null;
    }

    /// <summary>A list of whole numbers of a given length ([row, column], [x, y, z]), or null with the fault reported under <paramref name="path"/>.</summary>
    public static int[]? Point(JsonElement e, int length, string path, List<string> errors, string expected)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == length)
        {
            var p = new int[length];
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out p[i])) break;
                i++;
            }
            if (i == length) return p;
        }
        string got = e.ValueKind == JsonValueKind.Array ? $"[{string.Join(", ", e.EnumerateArray().Select(x => x.GetRawText()))}]" : StrictJson.Describe(e);
        errors.Add($"{path}: expected {expected}, got {got}");
        return null;
    }
}
