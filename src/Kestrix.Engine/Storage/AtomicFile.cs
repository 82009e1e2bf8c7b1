namespace Kestrix.Engine.Storage;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it, are flushed to disk and
/// renamed over it. A link is written through: the file it points to gets the new bytes and the link stays,
/// so a save the player keeps elsewhere goes on being updated. Whatever stands in the way of the usual
/// temporary name (a folder a person made, say) is left alone and another name is taken. A write that fails
/// leaves the old file as it was and takes its temporary file away; the exception says what really went wrong.
/// </summary>
public static class AtomicFile
{
    /// <summary>The file a write to <paramref name="path"/> lands in: the path itself, or the end of its chain of links.</summary>
    public static string Target(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: writing would fail the same way, and say so.
            return path;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Target(path);
        if (FileKind.NotAFile(target) is { } what) throw new IOException(what);
        string tmp = FreeTemporaryName(target);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            // A folder that turned up in the file's place since the check above says so, not "permission denied".
            if (FileKind.NotAFile(target) is { } now) throw new IOException(now, e);
            throw;
        }
    }

    /// <summary>
    /// NAME.tmp when nothing but a left-over file stands there, else NAME-PID.EXT.tmp (then -2, -3, ...): names the
    /// start-up clean-up of a data folder knows (*.json.tmp) as a cut-off write. A link is in the way too: writing
    /// through it would change the file it names, and the rename would put the link in the save's place.
    /// </summary>
    public static string FreeTemporaryName(string target)
    {
        string usual = target + ".tmp";
        if (IsFree(usual)) return usual;
        string dir = Path.GetDirectoryName(target) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(target) + "-" + Environment.ProcessId;
        string ext = Path.GetExtension(target);
        for (int i = 1; ; i++)
        {
            string name = Path.Combine(dir, stem + (i == 1 ? "" : "-" + i) + ext + ".tmp");
            if (IsFree(name)) return name;
        }
    }

    private static bool IsFree(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null) return false;
        }
        catch (IOException)
        {
            return false;
        }
        return FileKind.Of(path) is FileKind.Kind.Missing or FileKind.Kind.Regular;
    }
}
