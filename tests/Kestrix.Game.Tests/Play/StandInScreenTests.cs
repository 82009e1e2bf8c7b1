/*
 * Covers the step from a won level to the next, the reports and sound that go with a win, and two
 * rules of play: when the placing tutorial is stored, and that added time wins nothing. Autoplay
 * runs the whole game up to its quit request for the first two, while PlayGame boots hand-made
 * boards for the rest. State is read from statics afterwards, so the tests share a collection that
 * keeps them from running in parallel.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.AppServices;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Until the win screen exists, its stand-in leads the player on, so the window game plays from level to level.</summary>
[Collection(GameCollection.Name)]
public sealed class StandInScreenTests
{
    [Fact]
    public void TheWinScreenStandInLeadsOnToTheNextLevel()
    {
        // Autoplay ends the run by requesting quit; if that doesn't come within the limit, the
        // last 20 log lines become the failure message.
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 2 });
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Equal(1, LevelCreator.CurrentLevel);
        Assert.True(LevelCreator.levelCollection!.GetLevelTemplate(0).IsUnlocked());
        Assert.True(LevelCreator.levelCollection.GetLevelTemplate(1).IsUnlocked());
        Assert.Contains("screen: next level (win screen stand-in)", Log.Recent);
    }

    /// <summary>The shipped game with analytics that record, and navigation set before the first scene.</summary>
    private static AppWorld Recorded(RecordingAnalytics analytics, Action? navigation = null, Dictionary<string, int>? prefs = null, GameOptions? options = null) =>
        new(prefs, () =>
        {
            // Assigned inside the callback handed to AppWorld, so the recorder is in place before
            // the first scene can report.
            PlatformServices.AppMetrics = analytics;
            PlatformServices.GameAnalytics = analytics;
            navigation?.Invoke();
        }, options);

    [Fact]
    public void TheWinScreenStandInReportsTheWinAndPlaysItsSound()
    {
        var analytics = new RecordingAnalytics();
        using var w = Recorded(analytics, options: new GameOptions { Autoplay = true, Levels = 1 });
        Assert.True(w.Game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000));
        // The prefix drops unrelated events, and the comparison then demands exactly one start
        // followed by one completion.
        var progress = analytics.AppMetrics.Where(e => e.StartsWith("level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "level_start {level=1:Int32}", "level_complete {level=1:Int32}" }, progress);
        Assert.Contains("progression Complete level_1", analytics.GameAnalytics);
        // Looks at the last effect only, so a sound played after the win sound would fail this.
        Assert.Equal("win", w.Audio.Effects[^1]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheFirstPlacementOfMainLevelOneFinishesThePlacingTutorial(int levelIndex, bool stored)
    {
        // The board appears twice in the list so that index 0 and index 1 load the same shapes,
        // leaving the index as the only difference between the cases.
        var level = Make("pair", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));
        using var play = new PlayGame(new[] { level, level }, currentLevel: levelIndex, tutorialDone: false);
        play.WaitForPlay();
        Assert.False(Prefs.HasKey("IsTutPlaceDone"));
        var shape = play.Creator.shapes[0];
        // Dropping the shape at its own solution position is what makes it count as placed; the
        // second shape stays out, so the level isn't won.
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        Assert.False(play.Creator.isWin);
        Assert.Equal(stored, Prefs.GetInt("IsTutPlaceDone", 0) == 1);
    }

    /// <summary>
    /// A level without shapes has nothing left to place from the start, so the two seconds after
    /// AddMoreTime give a wrongly triggered win time to show.
    /// </summary>
    [Fact]
    public void ExtraTimeNeverWinsALevelWithoutShapes()
    {
        using var play = new PlayGame(new[] { Make("bare", new[] { "RR" }, 30) });
        play.WaitForPlay();
        Assert.Empty(play.Creator.shapes);
        play.Creator.countTime!.CurrentValue = 0.01f;
        play.Step(2);
        Assert.True(play.Creator.isTimeUp);
        play.Creator.AddMoreTime();
        play.Seconds(2f);
        Assert.False(play.Creator.isWin);
        Assert.DoesNotContain("win screen", play.Calls);
    }
}
