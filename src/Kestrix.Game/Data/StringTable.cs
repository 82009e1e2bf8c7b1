using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrix.Game.Data;

/// <summary>
/// Every text a player sees, in every language: content/texts/&lt;code&gt;.json, one object mapping each key of
/// <see cref="TextKeys"/> (and each challenge's "challenge.&lt;name&gt;") to its text. Read strictly: a missing
/// or unknown key, a text that is not a string or is empty, a key given twice, a placeholder count the game does
/// not fill or a character the UI font lacks is a fault, reported as "texts/zh.json: key: what is wrong".
/// </summary>
public sealed partial class StringTable
{
    public const string Folder = "texts";
    public const string CoveredFile = "fonts/covered.txt";

    private readonly Dictionary<Language, Dictionary<string, string>> _texts = new();

    /// <summary>The file of one language, relative to the content folder.</summary>
    public static string FileOf(Language language) => $"{Folder}/{Languages.Code(language)}.json";

    public IReadOnlyDictionary<string, string> TextsOf(Language language) => _texts[language];

    public string? Get(Language language, string key) =>
        _texts.TryGetValue(language, out var t) && t.TryGetValue(key, out var s) ? s : null;

    [GeneratedRegex(@"\{([0-9]+)\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Reads and checks every language of <paramref name="contentDir"/>. Faults go to <paramref name="errors"/>;
    /// the table is returned only when there are none. Files are named by their path under the content folder, or
    /// in full with <paramref name="fullPaths"/> (the game's start, whose content folder may be any).
    /// </summary>
    public static StringTable? Load(string contentDir, IEnumerable<string> challengeNames, List<string> errors, bool fullPaths = false)
    {
        int before = errors.Count;
        var expected = new Dictionary<string, int>(TextKeys.Placeholders, StringComparer.Ordinal);
        foreach (string name in challengeNames) expected.TryAdd(TextKeys.ChallengeName(name), 0);
        var covered = Covered(Path.Combine(contentDir, CoveredFile));
        var table = new StringTable();
        foreach (var language in Languages.All)
            table._texts[language] = ReadLanguage(contentDir, FileOf(language), fullPaths ? Path.Combine(contentDir, FileOf(language)) : FileOf(language), expected, covered, errors);
        return errors.Count == before ? table : null;
    }

    private static Dictionary<string, string> ReadLanguage(string contentDir, string rel, string file, Dictionary<string, int> expected,
        HashSet<int>? covered, List<string> errors)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var fileErrors = new List<string>();
        var bytes = StrictJson.ReadFile(Path.Combine(contentDir, rel), fileErrors);
        using var doc = bytes == null ? null : StrictJson.Parse(bytes, fileErrors);
        foreach (var e in fileErrors) errors.Add($"{file}: {e}");
        if (doc == null) return texts;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: $: expected an object of key: text, found {StrictJson.Describe(doc.RootElement)}");
            return texts;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string key = p.Name;
            if (!seen.Add(key))
            {
                errors.Add($"{file}: {key}: given twice");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                errors.Add($"{file}: {key}: expected a text, found {StrictJson.Describe(p.Value)}");
                continue;
            }
            string text = p.Value.GetString()!;
            texts[key] = text;
            if (!expected.TryGetValue(key, out int count))
            {
                errors.Add($"{file}: {key}: unknown key (the game never shows it)");
                continue;
            }
            if (text.Length == 0) errors.Add($"{file}: {key}: the text is empty");
            if (PlaceholderFault(text, count) is { } fault) errors.Add($"{file}: {key}: {fault}");
            if (covered != null && Uncovered(text, covered) is { } missing)
                errors.Add($"{file}: {key}: not in the UI font: {missing}; add them to fonts/strings.txt and run tools/make-font.sh");
        }
        foreach (var key in expected.Keys.Order(StringComparer.Ordinal))
            if (!seen.Contains(key)) errors.Add($"{file}: {key}: missing");
        return texts;
    }

    /// <summary>The text must hold exactly the placeholders {0} … {count-1}, each at least once.</summary>
    private static string? PlaceholderFault(string text, int count)
    {
        var found = new SortedSet<int>();
        foreach (Match m in Placeholder().Matches(text))
            found.Add(int.TryParse(m.Groups[1].ValueSpan, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : int.MaxValue);
        bool right = found.Count == count && (count == 0 || found.Max == count - 1);
        if (right) return null;
        string Want() => count == 0 ? "no placeholder" : count == 1 ? "1 placeholder, {0}" : $"{count} placeholders, {{0}} to {{{count - 1}}}";
        string Got() => found.Count == 0 ? "none" : string.Join(", ", found.Select(i => i == int.MaxValue ? "{?}" : $"{{{i}}}"));
        return $"expected {Want()}, found {Got()}";
    }

    private static string? Uncovered(string text, HashSet<int> covered)
    {
        var missing = new List<string>();
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x20 && !covered.Contains(r.Value) && r.Value is not (' ' or '\n'))
            {
                string s = $"'{r}' (U+{r.Value:X4})";
                if (!missing.Contains(s)) missing.Add(s);
            }
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>What the UI font draws: ASCII and the characters of its covered list; null (no check) without the list.</summary>
    private static HashSet<int>? Covered(string path)
    {
        if (!File.Exists(path)) return null;
        var set = new HashSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        try
        {
            foreach (string line in File.ReadLines(path, Encoding.UTF8))
            {
                if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
                foreach (var r in line.EnumerateRunes()) set.Add(r.Value);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return set;
    }
}
