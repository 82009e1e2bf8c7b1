using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// Loads every asset the game asks for by path, the way the game will, so a content fault stops the start
/// with one clear line (file, field, what is wrong) before any scene is built.
/// </summary>
public static class ContentCheck
{
    /// <summary>The first fault as one line, or null when all content loads. Leaves the content root as it found it.</summary>
    public static string? Run(string contentDir)
    {
        string before = Resources.ContentRoot;
        Resources.SetContentRoot(contentDir);
        try
        {
            if (DuplicateName(contentDir) is { } duplicate) return duplicate;
            Resources.Load<LevelCollection>(ContentPaths.LevelCollection);
            Resources.Load<LevelCollection>(ContentPaths.MainLevelCollection);
            Resources.Load<LevelCollection>(ContentPaths.SpecialLevelCollection);
            var challenges = Resources.Load<ChallengeCollection>(ContentPaths.ChallengeCollection);
            Resources.Load<MaterialCollection>(ContentPaths.MaterialCollection);
            Resources.Load<SoundCollection>(ContentPaths.SoundCollection);
            Resources.Load<OverlayOptions>(ContentPaths.DefaultOptions);
            if (CheckFonts(Resources.FullPath(ContentPaths.FontsFolder)) is { } font) return font;
            var errors = new List<string>();
            StringTable.Load(Resources.ContentRoot, challenges.challengeNames, errors, fullPaths: true);
            return errors.Count > 0 ? errors[0] : null;
        }
        catch (ResourceException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Every known fault is a ResourceException; anything else still stops the start with one line.
            return $"{contentDir}: the content could not be read: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            Resources.SetContentRoot(before);
        }
    }

    /// <summary>
    /// Asset names are unique: the game finds an asset by its name alone, and a level's progress is stored under
    /// it, so a second file of one name would be played, or counted, in the other's place.
    /// </summary>
    private static string? DuplicateName(string contentDir)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            if (!seen.TryAdd(name, f)) return $"{f}: name: asset name \"{name}\" is also used by {seen[name]}";
        }
        return null;
    }

    /// <summary>Every font of the fonts folder, checked as the font rasteriser will read it.</summary>
    public static string? CheckFonts(string fontsDir)
    {
        if (!Directory.Exists(fontsDir)) return null;
        foreach (var f in ContentPaths.FontFiles(fontsDir))
            if (MediaCheck.Font(f) is { } fault) return $"{f}: {fault}";
        return null;
    }
}
