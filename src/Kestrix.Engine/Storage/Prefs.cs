using System.Text.Json;

namespace Kestrix.Engine.Storage;

/// <summary>
/// Integers by key, kept in prefs.json in the data directory. Writes are visible at once and
/// reach the disk at the end of the frame that made them (and on quit), through a temporary
/// file that is flushed and renamed over the old one, so a crash never leaves half a file.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    private static string? _dir;
    private static bool _dirty;
    private static bool _saveFailing;
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    static Prefs() => StaticReset.Register(OpenInMemory);

    public static string? Directory => _dir;
    public static bool IsDirty => _dirty;

    /// <summary>Loads prefs.json from <paramref name="dataDir"/>. A corrupt file is moved aside and the game starts from defaults.</summary>
    public static void Open(string dataDir)
    {
        Values.Clear();
        _dirty = false;
        _saveFailing = false;
        _dir = dataDir;
        System.IO.Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return;
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            // A file saved by a text editor may start with a byte-order mark; the JSON after it is still good.
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not a JSON object");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"key \"{p.Name}\" is not a 32-bit integer");
                read[p.Name] = v;
            }
            foreach (var kv in read) Values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            string aside = Path.Combine(dataDir, $"prefs.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.json");
            try { File.Move(path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not move it: " + moveError.Message + ")";
            }
            Log.Error($"{path}: unreadable preferences ({e.Message}); kept as {aside}, starting from defaults");
        }
    }

    /// <summary>In-memory only store, used by tools and tests that need no file.</summary>
    public static void OpenInMemory()
    {
        Values.Clear();
        _dirty = false;
        _saveFailing = false;
        _dir = null;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out int v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out int old) && old == value) return;
        Values[key] = value;
        _dirty = true;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public static IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(Values, StringComparer.Ordinal);

    /// <summary>Writes the file if anything changed since the last save. Called at the end of every frame and on quit.</summary>
    public static void Save()
    {
        if (!_dirty || _dir == null) return;
        string path = Path.Combine(_dir, FileName);
        string tmp = path + ".tmp";
        try
        {
            var sorted = new SortedDictionary<string, int>(Values, StringComparer.Ordinal);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: the next frame tries again. One line per run of failures,
            // not one a frame.
            if (!_saveFailing) Log.Error($"{path}: cannot save preferences: {e.Message}");
            _saveFailing = true;
        }
    }
}
