using Kestrix.Engine.Storage;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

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
}
