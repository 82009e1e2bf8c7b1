/*
 * Drives the game headless and checks that play moves on from one level to the next. Four tests
 * let autoplay play until it asks the application to quit, then compare the stored level, the log,
 * the analytics calls and the autoplay counters. The other two build small levels with PlayGame
 * and act on the level directly. Results are read from static state such as LevelCreator, Prefs,
 * Log.Recent and AutoplayCounts, so the class belongs to the shared game collection, whose tests
 * xUnit runs one after another.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.AppServices;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Play goes on from level to level: through the win screen's Next level, and past the first level's lessons.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayOnTests
{
    [Fact]
    public void AutoplayLeadsOnThroughTheWinScreensNextLevel()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 2 });
        // The quit request is the finish signal; if it does not come within the limit, the last
        // log lines become the failure message.
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Equal(2, LevelCreator.CurrentLevel); // the second win screen has stored its level before the quit
        Assert.True(LevelCreator.levelCollection!.GetLevelTemplate(0).IsUnlocked());
        Assert.True(LevelCreator.levelCollection.GetLevelTemplate(1).IsUnlocked());
        // Two wins give one move onward: the run quits at the second win screen instead of taking
        // Next level again.
        Assert.Equal(1, Log.Recent.Count(l => l == "autoplay: next level"));
    }

    /// <summary>The shipped game with analytics that record, and navigation set before the first scene.</summary>
    private static AppWorld Recorded(RecordingAnalytics analytics, Action? navigation = null, Dictionary<string, int>? prefs = null, GameOptions? options = null) =>
        new(prefs, () =>
        {
            PlatformServices.AppMetrics = analytics;
            PlatformServices.GameAnalytics = analytics;
            // Runs after the recorders are in place, so a test's navigation setup already sees
            // them.
            navigation?.Invoke();
        }, options);

    [Fact]
    public void TheWinScreenReportsTheWinAndPlaysItsSound()
    {
        var analytics = new RecordingAnalytics();
        using var w = Recorded(analytics, options: new GameOptions { Autoplay = true, Levels = 1 });
        Assert.True(w.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000));
        var progress = analytics.AppMetrics.Where(e => e.StartsWith("level_", StringComparison.Ordinal)).ToList();
        // Compares the whole filtered list, so a repeated or misordered start or complete fails
        // too.
        Assert.Equal(new[] { "level_start {level=1:Int32}", "level_complete {level=1:Int32}" }, progress);
        Assert.Contains("progression Complete level_1", analytics.GameAnalytics);
        Assert.Equal("win", w.Audio.Effects[^1]);
    }

    [Fact]
    public void AutoplayTakesTheAnnouncementsAndCountsOnlyMainLevels()
    {
        // Level 3 opens the first special level, level 12 the second, level 15 the castle: each is taken.
        var analytics = new RecordingAnalytics();
        using var w = Recorded(analytics, options: new GameOptions { Autoplay = true, Levels = 16 });
        Assert.True(w.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 90000), string.Join("\n", Log.Recent.TakeLast(30)));
        Assert.Equal(16, AutoplayCounts.wins);
        Assert.Equal(16, LevelCreator.CurrentLevel);
        // The trailing space keeps out events whose longer names merely begin with level_complete.
        var completes = analytics.AppMetrics.Where(e => e.StartsWith("level_complete ", StringComparison.Ordinal)).ToList();
        // Main levels report an Int32 number and the special and castle levels a String name, so
        // the type suffix alone separates them.
        Assert.Equal(Enumerable.Range(1, 16).Select(n => $"level_complete {{level={n}:Int32}}"), completes.Where(e => e.EndsWith(":Int32}", StringComparison.Ordinal)));
        Assert.Equal(["level_complete {level=special_special_001:String}", "level_complete {level=special_special_002:String}"],
            completes.Where(e => e.Contains("special_", StringComparison.Ordinal)));
        // The castle's three stages report under one name, hence three equal events and a
        // stageWins of 3 below.
        Assert.Equal(3, completes.Count(e => e == "level_complete {level=challenge_castle:String}"));
        Assert.Equal((2, 3, 1), (AutoplayCounts.specialWins, AutoplayCounts.stageWins, AutoplayCounts.challengesCompleted));
        var castle = LevelStorage.GetChallengeCollection().challengeDatas.Single(c => c.name == "castle");
        Assert.True(castle.IsComplete && castle.IsWatched);
        Assert.Contains("review: rated 5 of 5", Log.Recent);
    }

    [Fact]
    public void AutoplayOnALaterLaunchStartsFromTheHomeScreensPlay()
    {
        using var w = Recorded(new RecordingAnalytics(), prefs: new() { ["game_first_open"] = 0, ["current_level"] = 2, ["IsTutPlaceDone"] = 1 },
            options: new GameOptions { Autoplay = true, Levels = 1 });
        Assert.True(w.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Contains("autoplay: play from the home screen", Log.Recent);
        // Stored level 2 plus the single win that Levels = 1 allows gives 3.
        Assert.Equal(3, LevelCreator.CurrentLevel);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheFirstPlacementOfMainLevelOneFinishesThePlacingTutorial(int levelIndex, bool stored)
    {
        // Two shapes, so placing the first cannot complete the level; the Y and G cells belong to
        // no shape.
        var level = Make("pair", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));
        // The template is passed twice so that stored index 0 and index 1 both have a level to
        // load.
        using var play = new PlayGame(new[] { level, level }, currentLevel: levelIndex, tutorialDone: false);
        play.WaitForPlay();
        // Shows that loading and waiting store nothing, so a value found later comes from the
        // placement.
        Assert.False(Prefs.HasKey("IsTutPlaceDone"));
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        Assert.False(play.Creator.isWin);
        Assert.Equal(stored, Prefs.GetInt("IsTutPlaceDone", 0) == 1);
    }

    [Fact]
    public void ExtraTimeNeverWinsALevelWithoutShapes()
    {
        // Make gets no shapes here, so a check that every shape is placed would hold trivially.
        using var play = new PlayGame(new[] { Make("bare", new[] { "RR" }, 30) });
        play.WaitForPlay();
        Assert.Empty(play.Creator.shapes);
        // Leaves almost no time, so the countdown runs out within the next two steps.
        play.Creator.countTime!.CurrentValue = 0.01f;
        play.Step(2);
        Assert.True(play.Creator.isTimeUp);
        play.Creator.AddMoreTime();
        // Gives the resumed level time to declare a false win before the asserts look.
        play.Seconds(2f);
        Assert.False(play.Creator.isWin);
        Assert.False(play.WinShown);
    }
}
