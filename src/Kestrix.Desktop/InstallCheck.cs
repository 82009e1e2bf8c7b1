using System.Security.Cryptography;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// A player's build carries the list of its files with their SHA-256 sums (written by dotnet publish). At start each
/// file is checked against it: a missing, cut-off or changed one would otherwise end in a crash of the loader or a
/// signal with nothing said. raylib's library is checked before anything loads it; the rest (the content, the
/// executable, the picture decoder's library, about 25 MB) on a worker thread while the window opens, and the start
/// waits for the answer before it reads any of them. A build without the list (dotnet run, the tests' build) is not checked.
/// </summary>
public sealed class InstallCheck
{
    public const string ManifestName = "kestrix.files";

    // The list's file names (none without a list), raylib's library if damaged, and the check of the rest.
    private readonly bool _listBroken;
    private readonly string[] _names = [];
    private readonly List<int> _raylibDamaged = [];
    private readonly Task<List<int>>? _rest;

    private InstallCheck(bool listBroken) => _listBroken = listBroken;

    private InstallCheck(string[] names, List<int> raylibDamaged, Task<List<int>> rest) =>
        (_names, _raylibDamaged, _rest) = (names, raylibDamaged, rest);

    /// <summary>One line naming the damaged files, or null when the files are as shipped (or there is no list).</summary>
    public static string? Problem(string baseDir) => Begin(baseDir).Wait();

    /// <summary>Reads the list and checks raylib's library now; the other files are checked in the background.</summary>
    public static InstallCheck Begin(string baseDir)
    {
        string manifest = Path.Combine(baseDir, ManifestName);
        var kind = FileKind.Of(manifest);
        if (kind == FileKind.Kind.Missing) return new InstallCheck(listBroken: false);
        var entries = new List<(string Rel, string Hex)>();
        try
        {
            if (kind != FileKind.Kind.Regular) throw new InvalidDataException();
            foreach (string line in File.ReadLines(manifest))
            {
                if (line.Length == 0) continue;
                // "HASH  PATH", as sha256sum writes it.
                int gap = line.IndexOf("  ", StringComparison.Ordinal);
                if (gap != 64) throw new InvalidDataException();
                entries.Add((line[(gap + 2)..].Replace('\\', '/'), line[..gap]));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new InstallCheck(listBroken: true);
        }

        // One buffer: the background part starts only once the first part is done with it.
        var buffer = new byte[1 << 20];
        List<int> Damaged(bool first) => Enumerable.Range(0, entries.Count)
            .Where(i => LoadedFirst(entries[i].Rel) == first && !Matches(Path.Combine(baseDir, entries[i].Rel), entries[i].Hex, buffer)).ToList();
        var raylib = Damaged(first: true);
        return new InstallCheck(entries.Select(e => e.Rel).ToArray(), raylib, Task.Run(() => Damaged(first: false)));
    }

    /// <summary>Whether raylib's library, which the process is about to load, is already known to be damaged (or the list is).</summary>
    public bool RaylibDamaged => _listBroken || _raylibDamaged.Count > 0;

    /// <summary>Waits for the background part; one line naming every damaged file in the list's order, or null.</summary>
    public string? Wait()
    {
        var damaged = _listBroken ? [ManifestName]
            : _raylibDamaged.Concat(_rest?.GetAwaiter().GetResult() ?? []).Order().Select(i => _names[i]).ToList();
        if (damaged.Count == 0) return null;
        const int named = 5;
        string files = string.Join(", ", damaged.Take(named)) + (damaged.Count > named ? $" and {damaged.Count - named} more" : "");
        return $"kestrix: the game's files are damaged: {files}; reinstall it";
    }

    /// <summary>raylib's library, which the window loads; the picture decoder's loads only when a picture is imported.</summary>
    private static bool LoadedFirst(string rel) => !rel.Contains('/') && rel.Contains("raylib", StringComparison.OrdinalIgnoreCase);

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
