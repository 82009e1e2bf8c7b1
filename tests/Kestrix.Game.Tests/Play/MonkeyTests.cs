using Kestrix.Game.Data;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Play;

[Collection(GameCollection.Name)]
public sealed class MonkeyTests
{
    [Fact]
    public void SixtySecondsOfRandomInputEndWithNoErrorAndNoStuckState()
    {
        // The harness fails the run on any error line, a stuck state included.
        using var game = new GameHarness(new GameOptions { MonkeySeconds = 60 }, seed: 3);
        Assert.True(game.Host.RunUntil(() => Application.QuitRequested, 60 * 61), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Equal(0, Monkey.stuckStates);
        Assert.All(new[] { Monkey.clicks, Monkey.drags, Monkey.wheels, Monkey.keys }, n => Assert.True(n > 0));
        Assert.Contains(Log.Recent, l => l.StartsWith("monkey: 60 s: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> PlantedFaults => new()
    {
        { "pause", "monkey: stuck: game time stopped with no popup open" },
        { "hang", "monkey: stuck: a shape left in the air" },
    };

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void AStateAPlayerCannotLeaveIsReportedByName(string fault, string expected)
    {
        // Lessons done: the first level's tap to continue would hold the countdown until the monkey found it.
        using var game = new GameHarness(new GameOptions { MonkeySeconds = 20 }, seed: 3, beforeBoot: () =>
        {
            Kestrix.Engine.Storage.Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
            Kestrix.Engine.Storage.Prefs.SetInt("IsTutHintDone", 1);
        });
        game.Host.ExpectError(expected);
        // Into play first: the countdown runs once the shapes are in the tray.
        Assert.True(game.Host.RunUntil(() => LevelCreator.instance is { IsStartCountdown: true }, 600));
        if (fault == "pause") Time.Pause(new object());
        else
        {
            var shape = LevelCreator.instance!.shapes.First(s => !s.IsPlaced);
            shape.Selectable!.Enabled = false; // out of the monkey's reach, so nothing puts it back
            shape.MyBody!.IsKinematic = true;
            shape.Transform.Position += new System.Numerics.Vector3(0, 40, 0);
        }
        game.Host.StepSeconds(8);
        Assert.Contains(game.Host.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.True(Monkey.stuckStates >= 1);
    }
}
