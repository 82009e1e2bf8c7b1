using Kestrix.Engine;

namespace Kestrix.Game.Soak;

/// <summary>The ways the autoplayer's run went, counted in this process, for tests and the run's closing line.</summary>
public static class AutoplayCounts
{
    /// <summary>Main levels won by the autoplayer in this process.</summary>
    public static int wins;
    /// <summary>Special levels and challenge stages won, challenges finished, announcements taken.</summary>
    public static int specialWins, stageWins, challengesCompleted, specialsTaken, challengesTaken;
    /// <summary>Time-up popups met, extensions bought, failure popups met, retries pressed, levels skipped.</summary>
    public static int timeUps, extensions, failures, retries, skips;
    /// <summary>Levels of the player's own won (an imported picture).</summary>
    public static int myLevelWins;
    /// <summary>Hints that placed a shape.</summary>
    public static int hints;
    /// <summary>Lists opened, previews turned, lists scrolled, levels started from their cell in the level list.</summary>
    public static int listVisits, previews, scrolls, listStarts;

    static AutoplayCounts() => StaticReset.Register(ResetStatics);

    public static void ResetStatics()
    {
        wins = myLevelWins = timeUps = extensions = failures = retries = skips = hints = 0;
        specialWins = stageWins = challengesCompleted = specialsTaken = challengesTaken = 0;
        listVisits = previews = scrolls = listStarts = 0;
    }

    /// <summary>The ways the run went, counted, for its closing line.</summary>
    public static string PathsTaken() =>
        $"{timeUps} time-up(s), {extensions} extension(s), {failures} failure(s), {retries} retry(ies), {skips} skip(s), "
        + $"{specialWins} special level(s), {stageWins} challenge stage(s), {challengesCompleted} challenge(s) completed, "
        + $"{listVisits} list visit(s), {scrolls} scroll(s), {previews} preview(s), {listStarts} start(s) from the level list, {hints} hint(s)";
}
