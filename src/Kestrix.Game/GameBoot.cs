using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game;

/// <summary>
/// Starts the game on a host that has already reset the statics and opened the data directory and content:
/// gives the platform stand-ins the launch values and loads the game scene, whose first build starts the
/// app-wide services (<see cref="Services.Init"/>).
/// </summary>
public static class GameBoot
{
    public const string GameSceneName = "Game";

    public static GameOptions Options { get; private set; } = new();

    static GameBoot() => StaticReset.Register(static () =>
    {
        Options = new();
        Starting = null;
    });

    /// <summary>Raised before the start-up services and the first scene load; start-up services hook in here.</summary>
    public static event Action<GameOptions>? Starting;

    public static void Start(GameOptions options)
    {
        GameApp.Definition.Apply();
        Options = options;
        if (options.LevelPath != null)
        {
            var level = Data.TryLevel.Load(options.LevelPath);
            Play.LevelCreator.PlayOnly(level);
            Log.Info($"level: playing \"{level.name}\" alone ({options.LevelPath})");
        }
        Foundation.Texts.Start(options);
        if (options.ImportPath != null) Screens.PictureDrop.Offer(options.ImportPath);
        Starting?.Invoke(options);
        if (options.SoakReport) Soak.SoakReport.Install();
        if (options.MonkeySeconds > 0) Soak.Monkey.Start(options.MonkeySeconds);
        Platform.PlatformServices.Configure(options);
        Platform.PlatformHost.Ensure();
        SceneManager.LoadNow(GameSceneName, Scene.GameSceneBuilder.Build);
    }

    /// <summary>
    /// Checks that the content folder exists and loads as the game will load it, and that the level to try
    /// (<see cref="GameOptions.LevelPath"/>) is playable; returns one error line or null.
    /// </summary>
    public static string? CheckContent(string contentDir, GameOptions? options = null)
    {
        if (!Directory.Exists(contentDir)) return $"{contentDir}: content folder not found";
        if (!Directory.Exists(Path.Combine(contentDir, "collections"))) return $"{contentDir}: no collections/ folder in the content folder";
        return Data.ContentCheck.Run(contentDir) ?? (options?.LevelPath is { } level ? Data.TryLevel.Check(contentDir, level) : null);
    }
}
