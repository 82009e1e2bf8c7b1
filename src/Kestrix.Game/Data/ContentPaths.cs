namespace Kestrix.Game.Data;

/// <summary>Resource paths by which the game asks for its content (content/&lt;path&gt;.json).</summary>
public static class ContentPaths
{
    public const string LevelCollection = "collections/LevelCollection";
    public const string MainLevelCollection = "collections/MainLevelCollection";
    public const string SpecialLevelCollection = "collections/SpecialLevelCollection";
    public const string ChallengeCollection = "collections/ChallengeCollection";
    public const string MaterialCollection = "collections/MaterialCollection";
    public const string SoundCollection = "collections/SoundCollection";

    /// <summary>The tutorial overlay options, kept with the other settings assets.</summary>
    public const string DefaultOptions = "settings/defaultOptions";

    public const string LevelsFolder = "levels";
    public const string ChallengesFolder = "challenges";
    public const string SpritesFolder = "sprites";
    public const string FontsFolder = "fonts";

    public static string Level(string name) => LevelsFolder + "/" + name;
    public static string Challenge(string name) => ChallengesFolder + "/" + name;
    public static string SpriteFile(string name) => SpritesFolder + "/" + name + ".png";

    /// <summary>The TrueType and OpenType files of a fonts folder, in name order.</summary>
    public static IEnumerable<string> FontFiles(string fontsDir) =>
        Directory.EnumerateFiles(fontsDir)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
}
