using System.Security.Cryptography;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// A player's build carries the list of its files with their SHA-256 sums (written by dotnet publish). At start,
/// before the native library is loaded, each file is checked against it: a missing, cut-off or changed one would
/// otherwise end in a crash of the loader or a signal with nothing said. A build without the list (dotnet run,
/// the tests' build) is not checked.
/// </summary>
public static class InstallCheck
{
    public const string ManifestName = "kestrix.files";

    /// <summary>One line naming the damaged files, or null when the files are as shipped (or there is no list).</summary>
    public static string? Problem(string baseDir)
    {
        string manifest = Path.Combine(baseDir, ManifestName);
        var kind = FileKind.Of(manifest);
        if (kind == FileKind.Kind.Missing) return null;
        var damaged = new List<string>();
        var buffer = new byte[1 << 20];
        try
        {
            if (kind != FileKind.Kind.Regular) throw new InvalidDataException();
            foreach (string line in File.ReadLines(manifest))
            {
                if (line.Length == 0) continue;
                // "HASH  PATH", as sha256sum writes it.
                int gap = line.IndexOf("  ", StringComparison.Ordinal);
                if (gap != 64) throw new InvalidDataException();
                string rel = line[(gap + 2)..].Replace('\\', '/');
                if (!Matches(Path.Combine(baseDir, rel), line[..gap], buffer)) damaged.Add(rel);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            damaged.Insert(0, ManifestName);
        }
        if (damaged.Count == 0) return null;
        const int named = 5;
        string files = string.Join(", ", damaged.Take(named)) + (damaged.Count > named ? $" and {damaged.Count - named} more" : "");
        return $"kestrix: the game's files are damaged: {files}; reinstall it";
    }

    private static bool Matches(string path, string hex, byte[] buffer)
    {
        if (FileKind.Of(path) != FileKind.Kind.Regular) return false;
        try
        {
            // Large reads into one buffer: hashing a stream a few KiB at a time takes half as long again.
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, n);
            return Convert.ToHexString(hash.GetHashAndReset()).Equals(hex, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
