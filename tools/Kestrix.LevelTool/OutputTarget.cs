namespace Kestrix.LevelTool;

/// <summary>Whether a file the tool writes may replace what is there: only a file of the same kind is overwritten.</summary>
internal static class OutputTarget
{
    /// <summary>Why a picture may not be written to <paramref name="path"/>, or null: only a new file or an existing PNG is overwritten.</summary>
    public static string? PngTargetFault(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{path}: a picture file must end in .png";
        if (Directory.Exists(path)) return $"{path} is a folder";
        if (File.Exists(path) && !HasSignature(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
            return $"{path} exists and is not a PNG; refusing to overwrite it";
        return null;
    }

    public static bool HasSignature(string path, ReadOnlySpan<byte> signature)
    {
        Span<byte> head = stackalloc byte[signature.Length];
        using var fs = File.OpenRead(path);
        return fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(signature);
    }
}
