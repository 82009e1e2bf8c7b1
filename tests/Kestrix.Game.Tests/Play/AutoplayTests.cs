/*
 * Runs the first level with autoplay until the game asks to quit, within a limit of 7200, then
 * checks that the level is unlocked; the recent log explains a timeout.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Play;

[Collection(GameCollection.Name)]
public sealed class AutoplayTests
{
    [Fact]
    public void AutoplayWinsTheFirstLevelOnAFreshDataDirectory()
    {
        using var game = new GameHarness(new GameOptions { Autoplay = true, Levels = 1 });
        Assert.True(game.Host.RunUntil(() => Kestrix.Engine.Application.QuitRequested, 7200), string.Join("\n", Log.Recent));
        var first = LevelCreator.levelCollection!.GetLevelTemplate(0);
        Assert.True(first.IsUnlocked());
    }
}
