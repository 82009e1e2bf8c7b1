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
            Resources.Load<LevelCollection>(ContentPaths.LevelCollection);
            Resources.Load<LevelCollection>(ContentPaths.MainLevelCollection);
            Resources.Load<LevelCollection>(ContentPaths.SpecialLevelCollection);
            Resources.Load<ChallengeCollection>(ContentPaths.ChallengeCollection);
            Resources.Load<MaterialCollection>(ContentPaths.MaterialCollection);
            Resources.Load<SoundCollection>(ContentPaths.SoundCollection);
            Resources.Load<OverlayOptions>(ContentPaths.DefaultOptions);
            return null;
        }
        catch (ResourceException e)
        {
            return e.Message;
        }
        finally
        {
            Resources.SetContentRoot(before);
        }
    }
}
