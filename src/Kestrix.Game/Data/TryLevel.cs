using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// The one level an author tries in the game: a level file anywhere on disk, read and checked as the game
/// reads every played level, its sprite looked up in the content folder.
/// </summary>
public static class TryLevel
{
    /// <summary>The template to play; throws <see cref="ResourceException"/> naming the file and field.</summary>
    public static LevelTemplate Load(string levelPath)
    {
        string full = Path.GetFullPath(levelPath);
        // A resource path that is absolute names the file itself, whatever the content folder.
        var t = Resources.Load<LevelTemplate>(full[..^".json".Length]);
        if (t.time > 0) return t;
        // A chapter is timed by its challenge: tried alone it gets the countdown of a fresh attempt.
        foreach (var c in LevelStorage.GetChallengeCollection().challengeDatas)
            if (c.chapterNames.Contains(t.name)) return t.WithTime(c.time);
        throw new ResourceException($"{full}: time: a level played alone needs a countdown above 0, and no challenge lists this chapter");
    }

    /// <summary>One line saying why the level cannot be tried, or null. Leaves the content root as it found it.</summary>
    public static string? Check(string contentDir, string levelPath)
    {
        if (!levelPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return $"{levelPath}: a level file ends in .json";
        if (!File.Exists(levelPath)) return $"{levelPath}: level file not found";
        if (FileKind.NotAFile(levelPath) is { } what) return $"{levelPath}: {what}";
        string before = Resources.ContentRoot;
        Resources.SetContentRoot(contentDir);
        try
        {
            Load(levelPath);
            return null;
        }
        catch (ResourceException e)
        {
            return e.Message;
        }
        finally
        {
            LevelStorage.ResetStatics();
            Resources.SetContentRoot(before);
        }
    }
}
