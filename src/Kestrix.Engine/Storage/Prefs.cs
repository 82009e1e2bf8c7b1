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

    /// <summary>A file larger than this is no preference file of this game: it is treated as corrupt.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Loads prefs.json from <paramref name="dataDir"/>. A corrupt or oversized file is kept aside and the game starts
    /// from defaults; entries that are not integers are dropped (the others kept, the file as it was kept aside). A file
    /// that cannot be read at all is left as it is and <see cref="DataFolderException"/> is thrown: playing on would
    /// overwrite a save that may be perfectly good.
    /// </summary>
    public static void Open(string dataDir)
    {
        Values.Clear();
        _dirty = false;
        _saveFailing = false;
        _dir = dataDir;
        System.IO.Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        var kind = FileKind.Of(path);
        if (kind == FileKind.Kind.Missing) return;
        // Opening a named pipe would wait for a writer for ever; a folder or a device is no save either.
        if (kind != FileKind.Kind.Regular) throw Unreadable(path, FileKind.Describe(kind)!);
        if (ReadCapped(path) is not { } bytes)
        {
            SetAside(path, $"larger than {MaxFileBytes / 1024} KiB");
            return;
        }
        var bad = new List<string>();
        try
        {
            // A file saved by a text editor may start with a byte-order mark; the JSON after it is still good.
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) Values[p.Name] = v;
                else bad.Add(p.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Values.Clear();
            SetAside(path, e.Message);
            return;
        }
        if (bad.Count > 0) DropBadEntries(path, bad);
    }

    /// <summary>The whole file, or null when it is over <see cref="MaxFileBytes"/> (only that much is ever read).</summary>
    private static ReadOnlyMemory<byte>? ReadCapped(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.CanSeek && fs.Length > MaxFileBytes) return null;
            using var read = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk)) > 0)
            {
                read.Write(chunk, 0, n);
                if (read.Length > MaxFileBytes) return null;
            }
            return read.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, FileKind.NotAFile(path) ?? DataFolder.Reason(e));
        }
    }

    private static DataFolderException Unreadable(string path, string reason) =>
        new($"kestrix: {path}: cannot read the saved progress ({reason}); the file is left as it is: make it readable or move it away, then start again");

    private static void SetAside(string path, string reason)
    {
        string aside = AsidePath();
        try
        {
            // A link stays, and the defaults go on through it to the file it names; its corrupt bytes are kept as a copy.
            if (new FileInfo(path).LinkTarget != null)
            {
                File.Copy(path, aside);
                _dirty = true;
            }
            else File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Starting from defaults would overwrite it at the first save; better not to play than to lose it.
            throw new DataFolderException($"kestrix: {path}: corrupt preferences ({reason}) that cannot be kept aside ({DataFolder.Reason(e)}); the file is left as it is");
        }
        Log.Error($"{path}: corrupt preferences ({reason}); kept as {aside}, starting from defaults");
    }

    private static void DropBadEntries(string path, List<string> bad)
    {
        string aside = AsidePath();
        try
        {
            // A copy: the file stays where it is until the cleaned one replaces it, so a crash now loses nothing.
            File.Copy(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"kestrix: {path}: entries that are not integers, and the file cannot be kept aside ({DataFolder.Reason(e)}); the file is left as it is");
        }
        const int named = 5;
        string names = string.Join(", ", bad.Take(named).Select(JsonText.Quote));
        if (bad.Count > named) names += $" and {bad.Count - named} more";
        Log.Error($"{path}: dropped entries that are not 32-bit integers: {names}; kept the other {Values.Count}; the file as it was is kept as {aside}");
        _dirty = true;
    }

    /// <summary>A free name for a file kept aside: prefs.corrupt-TIME.json, with a counter should two fall in one millisecond.</summary>
    private static string AsidePath()
    {
        string stem = Path.Combine(_dir!, $"prefs.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}");
        string path = stem + ".json";
        for (int i = 2; File.Exists(path); i++) path = $"{stem}-{i}.json";
        return path;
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

    /// <summary>Every value is written again at the next save (the file went away with its folder).</summary>
    public static void MarkAllChanged()
    {
        if (_dir != null) _dirty = true;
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
        try
        {
            var sorted = new SortedDictionary<string, int>(Values, StringComparer.Ordinal);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, EngineJsonContext.Default.SortedDictionaryStringInt32);
            // Through a link to the file it names; a half-written temporary file goes, so a full disk gets its room back.
            AtomicFile.Write(path, bytes);
            _dirty = false;
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: the next frame tries again. One line per run of failures, not one a frame.
            if (!_saveFailing) Log.Error($"{path}: cannot save progress ({DataFolder.Reason(e)}); the game goes on and keeps trying");
            _saveFailing = true;
        }
    }
}
