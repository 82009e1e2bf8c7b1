using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>
/// Navigation state that survives scene reloads: it tells a freshly loaded scene which kind of level to play
/// and which list to open on the home screen.
/// </summary>
public static class LevelManager
{
    public static LevelMode currentLevelMode = LevelMode.Normal;
    public static LevelTemplate? currentSpecialLevelData;
    public static ChallengeData? currentChallengeData;
    /// <summary>Countdown in seconds of the next challenge chapter.</summary>
    public static float challengeTime;
    /// <summary>Open the level collection at once on the next home screen.</summary>
    public static bool goCollection;
    /// <summary>Open the challenge list at once on the next home screen.</summary>
    public static bool goChallenges;

    static LevelManager() => StaticReset.Register(ResetStatics);

    internal static void ResetStatics()
    {
        currentLevelMode = LevelMode.Normal;
        currentSpecialLevelData = null;
        currentChallengeData = null;
        challengeTime = 0;
        goCollection = false;
        goChallenges = false;
    }
}
