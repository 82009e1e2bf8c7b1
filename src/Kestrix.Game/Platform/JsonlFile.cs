using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// An append-only file of one JSON object a line: {"time": ISO-8601 UTC, "event": name, "params": {...}}.
/// Lines wait in a buffer until <see cref="Flush"/>; a write error is logged once per flush and the lines are kept
/// for the next try, so no event is lost to a passing disk problem.
/// </summary>
public sealed class JsonlFile
{
    private readonly string _relativePath;
    private readonly IClock _clock;
    private readonly List<string> _buffer = new();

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

    /// <summary>Appends the buffered lines to the file.</summary>
    public void Flush()
    {
        if (_buffer.Count == 0) return;
        string path = FullPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = new StringBuilder();
            foreach (var line in _buffer) text.Append(line).Append('\n');
            File.AppendAllText(path, text.ToString());
            _buffer.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot write analytics events: {e.Message}");
        }
    }
}
