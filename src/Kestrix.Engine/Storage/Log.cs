namespace Kestrix.Engine.Storage;

/// <summary>
/// Information and error lines to the console and to kestrix.log in the data directory.
/// Stack traces go to the file only, never to the console.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<string> _recent = new();
    private static readonly List<string> _errors = new();
    private static int _errorCount;

    static Log() => StaticReset.Register(static () =>
    {
        Close();
        lock (Gate)
        {
            _recent.Clear();
            _errors.Clear();
            _errorCount = 0;
        }
        Console = true;
    });

    /// <summary>Also echo lines to the console (off in tests to keep output readable).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Every line logged since the last <see cref="Open"/>, for tests and diagnostics.</summary>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return _recent.ToArray(); }
    }

    /// <summary>Error lines logged since the last <see cref="Open"/> (the newest thousand).</summary>
    public static IReadOnlyList<string> Errors
    {
        get { lock (Gate) return _errors.ToArray(); }
    }

    /// <summary>How many error lines were logged since the last <see cref="Open"/>; a cheap check for new ones.</summary>
    public static int ErrorCount
    {
        get { lock (Gate) return _errorCount; }
    }

    /// <summary>Called by a host once the data directory is known.</summary>
    public static void Open(string dataDir)
    {
        lock (Gate)
        {
            Close();
            _recent.Clear();
            _errors.Clear();
            _errorCount = 0;
            try
            {
                Directory.CreateDirectory(dataDir);
                var stream = new FileStream(Path.Combine(dataDir, "kestrix.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                System.Console.Error.WriteLine($"kestrix: cannot open log in {dataDir}: {e.Message}");
            }
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string message) => Write("INFO", message, null);

    public static void Error(string message) => Write("ERROR", message, null);

    /// <summary>A line for the log file only, never echoed to the console (chatty library output).</summary>
    public static void Detail(string message) => Write("DETAIL", message, null);

    /// <summary>Logs one line; the exception's stack trace goes to the log file only.</summary>
    public static void Error(string message, Exception exception) => Write("ERROR", message, exception);

    private static void Write(string level, string message, Exception? exception)
    {
        lock (Gate)
        {
            _recent.Add(message);
            if (_recent.Count > 10000) _recent.RemoveRange(0, 5000);
            if (level == "ERROR")
            {
                _errorCount++;
                _errors.Add(message);
                if (_errors.Count > 1000) _errors.RemoveRange(0, 500);
            }
            if (Console && level != "DETAIL")
            {
                if (level == "ERROR") System.Console.Error.WriteLine(message);
                else System.Console.WriteLine(message);
            }
            if (_file != null)
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
                if (exception != null) _file.WriteLine(exception.ToString());
            }
        }
    }

    /// <summary>True when a line equal to <paramref name="message"/> was logged.</summary>
    public static bool Contains(string message)
    {
        lock (Gate) return _recent.Contains(message);
    }
}
