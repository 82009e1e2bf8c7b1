using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.AppServices;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Until the screens exist, their stand-ins lead the player on, so the window game plays from level to level.</summary>
[Collection(GameCollection.Name)]
public sealed class StandInScreenTests
{
    [Fact]
    public void TheWinScreenStandInLeadsOnToTheNextLevel()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 2 });
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 20000), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Equal(1, LevelCreator.CurrentLevel);
        Assert.True(LevelCreator.levelCollection!.GetLevelTemplate(0).IsUnlocked());
        Assert.True(LevelCreator.levelCollection.GetLevelTemplate(1).IsUnlocked());
        Assert.Contains("screen: next level (win screen stand-in)", Log.Recent);
    }

    [Fact]
    public void TheTimeUpStandInRestartsTheLevelAsARetry()
    {
        using var game = new GameHarness(beforeBoot: () => Prefs.SetInt("IsTutPlaceDone", 1));
        game.Host.Step();
        var first = LevelCreator.instance!;
        float time = first.levelTemplate!.time;
        game.Host.StepSeconds(2.5f + time + 0.2f);
        Assert.True(first.isTimeUp);
        Assert.Contains("screen: would open popupTimeUp", Log.Recent);
        game.Host.StepSeconds(LoggedPlayServices.StandInSeconds + 0.2f);
        Assert.True(first == null, "the scene was reloaded");
        Assert.NotNull(LevelCreator.instance!.level);
        Assert.False(LevelCreator.isRetry, "the retry start consumed the flag");
        Assert.Equal(0, LevelCreator.CurrentLevel);
        Assert.Contains("screen: restart (time-up stand-in)", Log.Recent);
        game.Host.StepSeconds(1.5f); // analytics batches reach their files
        string analytics = string.Concat(Directory.GetFiles(Path.Combine(game.DataDir, "analytics")).Select(File.ReadAllText));
        Assert.Contains("level_retry", analytics, StringComparison.Ordinal);
    }

    /// <summary>The shipped game with analytics that record, and navigation set before the first scene.</summary>
    private static AppWorld Recorded(RecordingAnalytics analytics, Action? navigation = null, Dictionary<string, int>? prefs = null, GameOptions? options = null) =>
        new(prefs, () =>
        {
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
        var progress = analytics.AppMetrics.Where(e => e.StartsWith("level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "level_start {level=1:Int32}", "level_complete {level=1:Int32}" }, progress);
        Assert.Contains("progression Complete level_1", analytics.GameAnalytics);
        Assert.Equal("win", w.Audio.Effects[^1]);
    }

    [Fact]
    public void ATimeUpRestartReportsTheFailureAndTheHintsOfTheRun()
    {
        var analytics = new RecordingAnalytics();
        using var w = Recorded(analytics, prefs: new() { ["IsTutPlaceDone"] = 1 });
        w.Step();
        var creator = LevelCreator.instance!;
        creator.hintCount = 2;
        w.Seconds(2.5f + creator.levelTemplate!.time + 0.2f);
        Assert.True(creator.isTimeUp);
        Assert.DoesNotContain(analytics.AppMetrics, e => e.StartsWith("level_fail", StringComparison.Ordinal));
        w.Seconds(LoggedPlayServices.StandInSeconds + 0.2f);

        Assert.Contains("level_fail {level=1:Int32}", analytics.AppMetrics);
        Assert.Contains("hint_count {level=1:Int32,state=level_fail:String,count=2:Int32}", analytics.AppMetrics);
        Assert.Contains("level_retry {level=1:Int32}", analytics.AppMetrics);
    }

    [Fact]
    public void AChallengeTimeUpReplaysTheSameChapterOnTheSameTime()
    {
        var analytics = new RecordingAnalytics();
        ChallengeData? castle = null;
        using var w = Recorded(analytics, navigation: () =>
        {
            castle = LevelStorage.GetChallengeCollection().challengeDatas[0];
            LevelManager.currentLevelMode = LevelMode.Challenge;
            LevelManager.currentChallengeData = castle;
            LevelManager.challengeTime = 4;
            LevelCreator.ForcePlay = true;
        }, prefs: new() { ["game_first_open"] = 0 });
        w.Step();
        var first = LevelCreator.instance!;
        Assert.Same(castle!.chapters[0], first.levelTemplate);
        w.Seconds(2.5f + 4f + 0.2f);
        Assert.True(first.isTimeUp);
        w.Seconds(LoggedPlayServices.StandInSeconds + 0.2f);

        Assert.True(first == null, "the scene was reloaded");
        var again = LevelCreator.instance!;
        Assert.Equal(LevelMode.Challenge, LevelManager.currentLevelMode);
        Assert.Same(castle.chapters[0], again.levelTemplate);
        Assert.Equal(4f, LevelManager.challengeTime);
        Assert.False(LevelCreator.isRetry, "a challenge start would never clear it");
        Assert.Contains($"level_fail {{level=challenge_{castle.chapters[0].name}:String}}", analytics.AppMetrics);
        Assert.Equal(2, analytics.AppMetrics.Count(e => e == $"level_start {{level=challenge{castle.name}:String}}"));
        Assert.DoesNotContain(analytics.AppMetrics, e => e.StartsWith("hint_count", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheFirstPlacementOfMainLevelOneFinishesThePlacingTutorial(int levelIndex, bool stored)
    {
        var level = Make("pair", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));
        using var play = new PlayGame(new[] { level, level }, currentLevel: levelIndex, tutorialDone: false);
        play.WaitForPlay();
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
