using System.Text.Json;

namespace Kestrix.Game.Data;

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
