using System.Text;

namespace Kestrix.Engine.Storage;

/// <summary>
/// The data folder as a game claims it at start: it must take a write (a temporary file written, flushed and
/// renamed away), and it is held by one game at a time through an exclusive lock on kestrix.lock. The lock is
/// the system's: it goes when the process ends, however it ends.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "kestrix.lock";

    private FileStream? _lock;

    public string Path { get; }

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    /// <summary>The folder this game holds, or null.</summary>
    private static DataFolder? _held;

    /// <summary>
    /// Creates the folder if need be, checks it takes a write and locks it. <paramref name="files"/> are the names
    /// of other files the game will open there: each must be a plain file or absent (a named pipe would hang the
    /// game). Throws <see cref="DataFolderException"/>.
    /// </summary>
    public static DataFolder Claim(string dir, params string[] files)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = FileInTheWay(dir) is { } file ? (file == dir ? "a file, not a folder" : $"{file} is a file, not a folder") : Reason(e);
            throw new DataFolderException($"kestrix: {dir}: cannot create the data folder ({why}); choose another with --data-dir");
        }
        foreach (string name in files)
        {
            string path = System.IO.Path.Combine(dir, name);
            var kind = FileKind.Of(path);
            // A folder in a file's place is each file's own business (a save says it cannot be read, a log does without).
            if (kind is not (FileKind.Kind.Missing or FileKind.Kind.Regular or FileKind.Kind.Folder))
                throw new DataFolderException($"kestrix: {path}: {FileKind.Describe(kind)}; the game opens it as a file: move it away, or choose another folder with --data-dir");
        }
        CheckWritable(dir);
        var folder = new DataFolder(dir, Lock(dir));
        SweepLeftovers(dir);
        _held = folder;
        _lastWatch = System.Diagnostics.Stopwatch.GetTimestamp();
        return folder;
    }

    private static long _lastWatch;

    /// <summary>
    /// Called at the end of every frame; about once a second it checks that the held folder and its lock are still
    /// there. A folder deleted while the game runs is made again, with a new lock, the log and the whole of the
    /// progress in memory (saved at the end of this frame), and the log says so once.
    /// </summary>
    /// <remarks>The quit's last save asks with <paramref name="now"/>, so a folder deleted in the last second is made again too.</remarks>
    public static void Watch(bool now = false)
    {
        if (_held is not { } folder) return;
        if (!now && System.Diagnostics.Stopwatch.GetElapsedTime(_lastWatch) < TimeSpan.FromSeconds(1)) return;
        _lastWatch = System.Diagnostics.Stopwatch.GetTimestamp();
        string lockPath = System.IO.Path.Combine(folder.Path, LockFileName);
        if (FileKind.Of(lockPath) == FileKind.Kind.Regular) return;
        try
        {
            System.IO.Directory.CreateDirectory(folder.Path);
            folder._lock?.Dispose();
            folder._lock = null;
            folder._lock = Lock(folder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            if (!folder._lockLost) Log.Error($"{lockPath}: the lock of the data folder went away and cannot be taken again ({(e is DataFolderException ? e.Message : Reason(e))})");
            folder._lockLost = true;
            return;
        }
        folder._lockLost = false;
        Prefs.MarkAllChanged();
        // Whatever made the folder again meanwhile (the analytics' next line), the lock and the save are this game's to restore.
        Log.Error($"{folder.Path}: the data folder (or its lock) was deleted while the game ran; made it again with the lock, the log and the progress so far");
    }

    private bool _lockLost;

    /// <summary>
    /// A game killed while it wrote leaves its temporary file (a save's *.json.tmp, a write check); the file it was
    /// replacing is still whole, so once the lock is ours the half-written copy goes. A save's copy is only ever
    /// written by the lock holder, so every one goes. A write check is written before the lock is taken, so one
    /// goes only when the game named in it (its process id) has ended: a second game starting beside this one
    /// may be writing its own right now. (The process start time is no guide: on Linux it is rounded to the
    /// boot time's whole second, and a game killed a moment ago wrote later than this one seems to have started.)
    /// </summary>
    private static void SweepLeftovers(string dir)
    {
        try
        {
            foreach (string f in Directory.EnumerateFiles(dir, "*.json.tmp")) TryDelete(f);
            foreach (string f in Directory.EnumerateFiles(dir, ".write-check-*"))
                if (!WriterStillRuns(System.IO.Path.GetFileName(f))) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether the process a write check is named after (".write-check-PID.tmp[.done]") still runs.</summary>
    private static bool WriterStillRuns(string name)
    {
        string rest = name[".write-check-".Length..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int pid) || pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Writes, flushes and renames a small file, then removes it. Throws <see cref="DataFolderException"/>.</summary>
    public static void CheckWritable(string dir)
    {
        string probe = System.IO.Path.Combine(dir, $".write-check-{Environment.ProcessId}.tmp");
        string renamed = probe + ".done";
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.ASCII.GetBytes("kestrix write check\n"));
                fs.Flush(flushToDisk: true);
            }
            File.Move(probe, renamed, overwrite: true);
            File.Delete(renamed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            TryDelete(renamed);
            throw new DataFolderException($"kestrix: {dir}: the data folder cannot be written ({Reason(e)}); choose another with --data-dir");
        }
    }

    private static FileStream Lock(string dir)
    {
        string path = System.IO.Path.Combine(dir, LockFileName);
        if (FileKind.NotAFile(path) is { } what)
            throw new DataFolderException($"kestrix: {path}: cannot lock the data folder ({what}); move it away, or choose another folder with --data-dir");
        FileStream lockFile;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Linux).
            lockFile = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            throw new DataFolderException($"kestrix: {dir}: the data folder is in use by another game; close it or choose another folder with --data-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"kestrix: {path}: cannot lock the data folder ({Reason(e)}); choose another with --data-dir");
        }
        try
        {
            lockFile.SetLength(0);
            lockFile.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            lockFile.Flush();
        }
        catch (IOException)
        {
            // The holder's process id is for a person looking into the folder, nothing more.
        }
        return lockFile;
    }

    /// <summary>The path itself or the nearest folder above it when that is a file, or null.</summary>
    private static string? FileInTheWay(string dir)
    {
        for (string? p = System.IO.Path.GetFullPath(dir); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>What went wrong, short and on one line: the system's message without the path it repeats.</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        string m = e.Message.ReplaceLineEndings(" ");
        int path = m.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0) m = m[..path];
        return m.TrimEnd('.', ' ');
    }

    /// <summary>Lets the folder go (the process ending does the same).</summary>
    public void Dispose()
    {
        if (_held == this) _held = null;
        _lock?.Dispose();
        _lock = null;
    }
}
