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
