using Kestrix.Engine.Storage;
using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>
/// Loads the list collections once per process on first use: the level collection screen's entries, the
/// special levels and the challenges. A content fault surfaces as a <see cref="ResourceException"/> naming the file.
/// </summary>
public static class LevelStorage
{
    public static bool isInitialize;
    public static LevelCollection? mainCollection;
    public static LevelCollection? specialLevelCollection;
    public static ChallengeCollection? challengeCollection;

    static LevelStorage() => StaticReset.Register(ResetStatics);

    public static LevelCollection GetMainCollection()
    {
        EnsureLoaded();
        return mainCollection!;
    }

    public static LevelCollection GetSpecialLevelCollection()
    {
        EnsureLoaded();
        return specialLevelCollection!;
    }

    public static ChallengeCollection GetChallengeCollection()
    {
        EnsureLoaded();
        return challengeCollection!;
    }

    private static void EnsureLoaded()
    {
        if (isInitialize) return;
        mainCollection = Resources.Load<LevelCollection>(ContentPaths.MainLevelCollection);
        specialLevelCollection = Resources.Load<LevelCollection>(ContentPaths.SpecialLevelCollection);
        challengeCollection = Resources.Load<ChallengeCollection>(ContentPaths.ChallengeCollection);
        isInitialize = true;
    }

    internal static void ResetStatics()
    {
        isInitialize = false;
        mainCollection = null;
        specialLevelCollection = null;
        challengeCollection = null;
    }
}
