using Kestrix.Engine.Storage;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Play;

/// <summary>Until the win screen exists, its stand-in leads the player on, so the window game plays from level to level.</summary>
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
}
