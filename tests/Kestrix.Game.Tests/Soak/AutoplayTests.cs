/*
 * Runs the game without a player, mostly under autoplay, and afterwards reads what it left behind:
 * log lines, stored keys, sounds played and the static counters of AutoplayCounts and SoakReport.
 * A GameHarness starts the game, RunUntil steps it until it asks to quit or the step limit is
 * reached, and then the checks follow. The counters and keys are static, so the tests share one
 * xUnit collection and do not run beside each other.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Soak;

[Collection(GameCollection.Name)]
public sealed class AutoplayTests
{
    [Fact]
    public void AutoplayWinsTheFirstLevelOnAFreshDataDirectory()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 1 });
        // The limit counts steps, and 7200 are two minutes at 60 a second. If the game has not
        // asked to quit by then RunUntil gives false, and the recent log becomes the failure
        // message.
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 7200), string.Join("\n", Log.Recent));
        var first = LevelCreator.levelCollection!.GetLevelTemplate(0);
        Assert.True(first.IsUnlocked());
        // The placing lesson belongs to the first level, so winning it on a fresh install must
        // also have stored the lesson as done.
        Assert.Equal(1, Prefs.GetInt("IsTutPlaceDone"));
        // The run is heard: shapes fall in, are picked up and placed.
        Assert.Contains("fallBrick", Kestrix.Engine.Audio.AudioPlayer.History);
        Assert.Contains("holdBrick", Kestrix.Engine.Audio.AudioPlayer.History);
        Assert.Contains("placed", Kestrix.Engine.Audio.AudioPlayer.History);
    }

    [Fact]
    public void ThirtyLevelsOnSeedEightBuyTimeMeetAFailureAndLeaveTheSameCountsAfterEveryReload()
    {
        // The seed is part of the test: this run has to meet at least one bought extension and one
        // failure, as the ranges below demand. A change to the random draws in play may call for
        // another seed.
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 30, SoakReport = true }, seed: 8);
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 120_000), string.Join("\n", Log.Recent.TakeLast(30)));
        Assert.Equal(30, AutoplayCounts.wins);
        Assert.InRange(AutoplayCounts.extensions, 1, 30);
        Assert.InRange(AutoplayCounts.failures, 1, 30);
        Assert.Contains("autoplay: bought more time", Log.Recent);
        Assert.DoesNotContain(File.ReadLines(Path.Combine(game.DataDir, "kestrix.log")), l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // Between scenes only what outlives them is alive: the same objects, handlers and tweens every time.
        Assert.True(SoakReport.Reloads > 30);
        Assert.Equal(0, SoakReport.Changes);
        Assert.Equal(SoakReport.First!.Value.Subscribers, SoakReport.Last!.Value.Subscribers);
        // Reloads that follow a preview, once the counts are held to, are among them.
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, "kestrix.log"));
        // Finds the win after the warm-up, from which point the counts must hold still. The search
        // for a preview starts there, because an earlier one would prove nothing about them.
        int warm = Array.FindIndex(lines, l => l.EndsWith($"autoplay: level won ({SoakReport.WarmLevels + 1})", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("autoplay: challenge preview turned", StringComparison.Ordinal));
        // FindIndex throws on a negative start, hence Math.Max. A missing warm-up line is then
        // caught by the check below, which names the paths taken. The text matches previews of
        // levels and of challenges alike.
        int preview = Array.FindIndex(lines, Math.Max(0, warm), l => l.EndsWith(" preview turned", StringComparison.Ordinal));
        Assert.True(warm >= 0 && preview > warm, AutoplayCounts.PathsTaken());
        Assert.Contains(lines.Skip(preview), l => l.Contains("soak: reload ", StringComparison.Ordinal));
        Assert.Contains("soak: live counts the same after every reload", Log.Recent);
    }

    [Fact]
    public void AHandlerLeftOnTheBusByEachSceneIsReported()
    {
        // Started without booting, so that the leaking handler is in place before the first scene
        // loads.
        using var game = new GameHarness(boot: false, seed: 7);
        // The harness fails a run on error lines it was not told of, so the expected one is named
        // before the game starts.
        game.Host.ExpectError("soak: reload");
        // Each scene load adds an empty handler that nobody takes off, so the subscriber count
        // grows by one per reload. That is the kind of leak the report has to notice.
        Kestrix.Engine.SceneManager.SceneLoaded += () => Kestrix.Game.Foundation.Events.ButtonDown += () => { };
        GameBoot.Start(new GameOptions { Autoplay = true, Levels = 9, SoakReport = true });
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 60_000));
        Assert.True(SoakReport.Changes > 0);
        Assert.Contains(game.Host.Errors, e => e.Contains("subscribers=", StringComparison.Ordinal));
    }

    [Fact]
    public void TwelveLevelsFromAFreshInstallPlayBothLessonsThroughAndTakeEveryWayThroughTheLists()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 12 });
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 60_000), string.Join("\n", Log.Recent.TakeLast(30)));
        var log = File.ReadAllLines(Path.Combine(game.DataDir, "kestrix.log"));
        // Gives the index of the first log line ending in the text, or -1 if there is none.
        // Because of the -1, a lower bound of 0 or more also proves that the line exists.
        int Line(string text) => Array.FindIndex(log, l => l.EndsWith(text, StringComparison.Ordinal));
        // The first level waits for the tap before it is won; the second level's lesson is pressed in it.
        Assert.InRange(Line("autoplay: tap to continue"), 0, Line("autoplay: level won (1)"));
        Assert.InRange(Line("autoplay: hint lesson, pressing the hint button"), Line("autoplay: level won (1)"), Line("autoplay: level won (2)"));
        // The first visit to the lists, after the second win, scrolls, turns a finished level, looks at the
        // challenges and plays the next level from its cell; later visits are drawn from the seed.
        int first = Line("autoplay: to the level list");
        Assert.InRange(first, Line("autoplay: level won (2)"), Line("autoplay: level won (3)"));
        foreach (var step in new[] { "autoplay: scrolling the list", "autoplay: level preview turned", "autoplay: challenge list", "autoplay: level started from the level list" })
            Assert.InRange(Array.FindIndex(log, first, l => l.EndsWith(step, StringComparison.Ordinal)), first, Line("autoplay: level won (3)"));
        Assert.True(AutoplayCounts.previews >= 1 && AutoplayCounts.listStarts >= 1 && AutoplayCounts.scrolls >= 1, AutoplayCounts.PathsTaken());
        Assert.Equal(AutoplayCounts.listVisits, log.Count(l => l.EndsWith("autoplay: level list", StringComparison.Ordinal) || l.EndsWith("autoplay: challenge list", StringComparison.Ordinal)));
        // The summary written at the end of the run must agree with the counters as they stand
        // now.
        Assert.Contains(log, l => l.EndsWith("autoplay: paths: " + AutoplayCounts.PathsTaken(), StringComparison.Ordinal));
        Assert.Equal(12, AutoplayCounts.wins);
        Assert.Equal(1, Prefs.GetInt("IsTutPlaceDone"));
        Assert.Equal(1, Prefs.GetInt("IsTutHintDone"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void SoundEffectsStaySilentWhenSwitchedOff()
    {
        // The key is set before the boot, so the game already finds sound switched off when it
        // starts.
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 1 }, beforeBoot: () => Prefs.SetInt("isSoundOn", 0));
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 7200));
        Assert.DoesNotContain("placed", Kestrix.Engine.Audio.AudioPlayer.History);
        Assert.Contains("music:music_theme", Kestrix.Engine.Audio.AudioPlayer.History); // music has its own switch
    }

    [Fact]
    public void FirstLaunchStartsLevelOneWithItsCountdownHeldForTheLesson()
    {
        using var game = new GameHarness();
        // Stops shortly before the countdown is due and again 0.2 seconds later. By then shapes
        // can be picked up, but the clock stands still because the placing lesson holds it.
        game.Host.StepSeconds(2.4f);
        var creator = LevelCreator.Instance!;
        Assert.Equal(0, LevelCreator.CurrentLevel);
        Assert.False(creator.IsStartCountdown);
        game.Host.StepSeconds(0.2f);
        Assert.True(creator.shapeSelector!.Enabled);
        Assert.False(creator.countTime!.IsRunning);
        Assert.True(Kestrix.Game.Services.TutorialsManager.Instance!.highlight.IsShown);
        // The default of 1 is what a missing key would give, so reading 0 proves that the first
        // launch was stored.
        Assert.Equal(0, Prefs.GetInt("game_first_open", 1));
    }
}
