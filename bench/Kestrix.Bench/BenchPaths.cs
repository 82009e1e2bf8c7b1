using Kestrix.Engine.Storage;

namespace Kestrix.Bench;

/// <summary>Where the benchmarks find the repository and its content, from the bench binaries.</summary>
internal static class BenchPaths
{
    /// <summary>The folder with Kestrix.sln above the bench binaries, or null when they run elsewhere.</summary>
    public static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrix.sln"))) return d.FullName;
        return null;
    }

    /// <summary>The repository, for benchmarks that build or publish it.</summary>
    public static string RepoRoot() =>
        FindRepoRoot() ?? throw new DirectoryNotFoundException("Kestrix.sln not found above the bench binaries");

    /// <summary>The repository's content folder (as authors edit it), else the copy beside the binaries.</summary>
    public static string Content() =>
        FindRepoRoot() is { } root ? Path.Combine(root, "content") : Resources.ContentRoot;
}
