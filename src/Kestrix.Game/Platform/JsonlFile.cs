using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// An append-only file of one JSON object a line: {"time": ISO-8601 UTC, "event": name, "params": {...}}.
/// Lines wait in a buffer until <see cref="Flush"/>; a write error is logged once until a write succeeds again and
/// the lines are kept for the next try, so no event is lost to a passing disk problem. At <see cref="MaxFileBytes"/>
/// the file becomes NAME.1 (and NAME.1 becomes NAME.2; two previous files are kept).
/// </summary>
public sealed class JsonlFile
{
    public const long DefaultMaxFileBytes = 10 * 1024 * 1024;
    public const int PreviousFilesKept = 2;
    /// <summary>Lines kept while the disk refuses them; past this the oldest go first.</summary>
    public const int MaxBuffered = 10000;

    /// <summary>Size at which the files are rotated; a test may lower it.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    private readonly string _relativePath;
    private readonly IClock _clock;
    private readonly List<string> _buffer = new();
    private bool _failing;

    public JsonlFile(string relativePath, IClock clock)
    {
        _relativePath = relativePath;
        _clock = clock;
    }

    /// <summary>Full path under the data directory.</summary>
    public string FullPath => Path.Combine(Application.DataPath, _relativePath);

    public int Buffered => _buffer.Count;

    /// <summary>Buffers one line. Parameter values are written as JSON numbers, strings or booleans.</summary>
    public void Add(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            if (parameters != null)
            {
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters) WriteValue(w, key, value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        _buffer.Add(Encoding.UTF8.GetString(stream.ToArray()));
        if (_buffer.Count > MaxBuffered) _buffer.RemoveRange(0, _buffer.Count - MaxBuffered);
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case bool b: w.WriteBoolean(key, b); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Appends the buffered lines to the file, first rotating it when they would take it past its cap.</summary>
    public void Flush()
    {
        if (_buffer.Count == 0) return;
        string path = FullPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = new StringBuilder();
            foreach (var line in _buffer) text.Append(line).Append('\n');
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > 0 && existing.Length + bytes.Length > MaxFileBytes) Rotate(path);
            AppendWhole(path, bytes);
            _buffer.Clear();
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not an error for the player (nothing of theirs is lost), so not on stderr, and said once, not each second.
            if (!_failing) Log.Info($"{path}: cannot write analytics events ({DataFolder.Reason(e)}); they wait for the next try");
            _failing = true;
        }
    }

    /// <summary>Appends all of <paramref name="bytes"/> or nothing: a write cut short by a full disk is taken back, so no half line is left.</summary>
    private static void AppendWhole(string path, byte[] bytes)
    {
        // Opening a named pipe to write would wait for a reader for ever.
        if (FileKind.NotAFile(path) is { } what) throw new IOException(what);
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        long start = fs.Length;
        try
        {
            fs.Write(bytes);
        }
        catch (IOException)
        {
            try { fs.SetLength(start); }
            catch (IOException) { }
            throw;
        }
    }

    private static void Rotate(string path)
    {
        for (int i = PreviousFilesKept; i >= 1; i--)
        {
            string from = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i}", overwrite: true);
        }
    }
}
