using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Tests.Support;

/// <summary>Every test that runs the game's statics belongs to this collection, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}

/// <summary>
/// A headless game on a fresh data directory with the shipped content. Dispose removes the directory.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    // The machine's locale must not decide what a game in a test shows: English, unless a test says otherwise.
    static GameHarness() => Environment.SetEnvironmentVariable("LC_ALL", "en_US.UTF-8");

    public GameHarness(GameOptions? options = null, bool boot = true, Action? beforeBoot = null, string? dataDir = null, int seed = 12345)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kestrix-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(DataDir, RepoPaths.Content, seed: seed);
        beforeBoot?.Invoke();
        if (boot) GameBoot.Start(options ?? new GameOptions());
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static string ReadPrefsFile(string dataDir) => File.ReadAllText(Path.Combine(dataDir, Prefs.FileName));
}

public static class RepoPaths
{
    public static string Root { get; } = FindRoot();
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kestrix.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Kestrix.sln not found above the test binaries");
    }
}
