using Kestrix.Engine.Storage;

namespace Kestrix.Game.Tests.Support;

/// <summary>Every test that runs the game's statics belongs to this collection, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}

/// <summary>
/// The game headless on a fresh data directory with the shipped content, booted unless told otherwise; the
/// scenario wrappers derive from it and boot it themselves once their stored values are in.
/// </summary>
public class GameHarness : SceneTest
{
    // The machine's locale must not decide what a game in a test shows: English, unless a test says otherwise.
    static GameHarness() => Environment.SetEnvironmentVariable("LC_ALL", "en_US.UTF-8");

    public GameHarness(GameOptions? options = null, bool boot = true, Action? beforeBoot = null, string? dataDir = null, int seed = 12345)
        : base(RepoPaths.Content, dataDir, seed)
    {
        beforeBoot?.Invoke();
        if (boot) GameBoot.Start(options ?? new GameOptions());
    }

    /// <summary>Starts the game; <paramref name="starting"/> runs inside the start, right after the statics reset.</summary>
    protected static void Boot(GameOptions? options, Action<GameOptions> starting)
    {
        GameBoot.Starting += starting;
        try { GameBoot.Start(options ?? new GameOptions()); }
        finally { GameBoot.Starting -= starting; }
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
