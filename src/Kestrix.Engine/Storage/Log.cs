using System.Text;

namespace Kestrix.Engine.Storage;

/// <summary>
/// Information, warning and error lines to kestrix.log in the data directory. The console gets warnings and
/// errors (on stderr) and notices, the few lines a player running from a terminal wants; with
/// <see cref="Verbose"/> it gets every line the file gets. Stack traces go to the file only, never to the console. The file never ends the game: a line that cannot be
/// written (a full disk, a file gone away) is dropped, and the console still gets it. At <see cref="MaxFileBytes"/>
/// the file is renamed to kestrix.log.1 (one previous file kept) and a new one begun.
/// </summary>
public static class Log
{
    public const string FileName = "kestrix.log";
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static FileStream? _file;
    private static string? _path;
    private static long _fileBytes;
    private static readonly List<string> _recent = new();
    private static List<byte[]>? _held;

    /// <summary>The most lines <see cref="Hold"/> keeps for the file (a window's start logs about a hundred).</summary>
    private const int HeldLines = 2000;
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
            _held = null;
        }
        Console = true;
        Verbose = false;
        RecentLines = DefaultRecentLines;
    });

    /// <summary>Also echo lines to the console (off in tests to keep output readable).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>The console also gets information and detail lines (--verbose): everything the file gets.</summary>
    public static bool Verbose { get; set; }

    public const int DefaultRecentLines = 10000;

    /// <summary>
    /// Lines kept in memory for <see cref="Recent"/>. Tests read them; a player's run does not, and keeps
    /// few, so hours of play do not fill the heap with old lines.
    /// </summary>
    public static int RecentLines { get; set; } = DefaultRecentLines;

    /// <summary>Size at which the file is rotated; a test may lower it.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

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

    /// <summary>Called by a host once the data directory is known. A log that cannot be opened is said once on stderr.</summary>
    public static void Open(string dataDir)
    {
        if (!TryOpen(dataDir, out string? problem))
            System.Console.Error.WriteLine($"kestrix: cannot open log in {dataDir}: {problem}");
    }

    /// <summary>Opens the log file without a word on failure (the crash report's case: its own line is the one that counts).</summary>
    public static bool TryOpen(string dataDir, out string? problem)
    {
        lock (Gate)
        {
            Close();
            _recent.Clear();
            problem = null;
            _errors.Clear();
            _errorCount = 0;
            try
            {
                Directory.CreateDirectory(dataDir);
                _path = Path.Combine(dataDir, FileName);
                OpenFile();
                if (_held != null)
                {
                    foreach (byte[] line in _held) WriteToFile(line);
                    _held = null;
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                problem = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// Keeps the file's lines from now until <see cref="Open"/>, which writes them first: a start that asks for its
    /// window before it may touch the data folder still has the window's lines in the log.
    /// </summary>
    public static void Hold()
    {
        lock (Gate) _held ??= new List<byte[]>();
    }

    public static void Close()
    {
        lock (Gate)
        {
            CloseFile();
            _path = null;
        }
    }

    public static void Info(string message) => Write("INFO", message, null);

    /// <summary>An information line a plain run still prints (the start-up line); the file has it as INFO.</summary>
    public static void Notice(string message) => Write("NOTICE", message, null);

    /// <summary>Something the player may want to know went wrong without stopping anything: on stderr and in the file.</summary>
    public static void Warning(string message) => Write("WARN", message, null);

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
            if (_recent.Count > RecentLines) _recent.RemoveRange(0, _recent.Count - RecentLines / 2);
            if (level == "ERROR")
            {
                _errorCount++;
                _errors.Add(message);
                if (_errors.Count > 1000) _errors.RemoveRange(0, 500);
            }
            if (Console)
            {
                if (level is "ERROR" or "WARN") System.Console.Error.WriteLine(message);
                else if (level == "NOTICE" || Verbose) System.Console.WriteLine(message);
            }
            if (_path == null && (_held == null || _held.Count >= HeldLines)) return;
            var text = new StringBuilder().Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff")).Append(' ')
                .Append(level == "NOTICE" ? "INFO" : level).Append(' ').Append(message).Append('\n');
            if (exception != null) text.Append(exception).Append('\n');
            byte[] line = Encoding.UTF8.GetBytes(text.ToString());
            if (_path == null) _held!.Add(line);
            else WriteToFile(line);
        }
    }

    private static void WriteToFile(byte[] bytes)
    {
        try
        {
            // A file deleted under the game (its folder with it, say) takes every later line with it: begin a new one.
            if (_file != null && !File.Exists(_path)) CloseFile();
            if (_file != null && _fileBytes > 0 && _fileBytes + bytes.Length > MaxFileBytes) Rotate();
            if (_file == null) OpenFile();
            WriteWhole(_file!, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Dropped: the console has had the line, and a log must never be what ends the game.
        }
    }

    /// <summary>The line, or nothing of it: a disk that fills up mid-line has the part that went in taken back.</summary>
    private static void WriteWhole(FileStream file, byte[] bytes)
    {
        try
        {
            file.Write(bytes);
            _fileBytes += bytes.Length;
        }
        catch (IOException)
        {
            try { file.SetLength(_fileBytes); }
            catch (IOException) { }
            throw;
        }
    }

    private static void Rotate()
    {
        CloseFile();
        bool moved = true;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false;
        }
        OpenFile();
        // A file that could not be moved stays and grows; the next try comes after another full file's worth.
        if (!moved) _fileBytes = 0;
    }

    private static void OpenFile()
    {
        // Opening a named pipe to write would wait for a reader for ever.
        if (FileKind.NotAFile(_path!) is { } what) throw new IOException($"{_path}: {what}");
        // Unbuffered: each line reaches the system at once, and closing has nothing left to fail on.
        _file = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _fileBytes = _file.Length;
    }

    private static void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _fileBytes = 0;
    }

    /// <summary>True when a line equal to <paramref name="message"/> was logged.</summary>
    public static bool Contains(string message)
    {
        lock (Gate) return _recent.Contains(message);
    }
}
