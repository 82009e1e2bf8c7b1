using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Play;

/// <summary>A level standing still on the real scene: after warm-up, the frames of play allocate nothing.</summary>
[Collection(GameCollection.Name)]
public sealed class SteadyPlayTests
{
    [Fact]
    public void AnIdleLevelAllocatesNothingOnTheGameThreadOnceEveryPeriodicJobHasRunOnce()
    {
        var levels = TimeUpAndFailureTests.MainLevels().Select(l => { l.time = 600; return l; }).ToArray();
        using var game = new ScreensGame(levels, currentLevel: 2);
        // Shapes at rest in the tray, the countdown running, the hint button in and pulsed twice already.
        game.Seconds(13f);
        var screen = game.Ui.gameScreen;
        Assert.True(game.Creator.IsStartCountdown);
        Assert.True(game.Shown(screen.buttonHint));
        string timeBefore = screen.timeText.Shown;
        float peak = 1;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 11 * 60; i++)
        {
            game.Step();
            peak = MathF.Max(peak, screen.buttonHint.Transform.LocalScale.X);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The window held the once-a-second and every-five-seconds work: the clock moved on, the idle hint pulsed.
        Assert.NotEqual(timeBefore, screen.timeText.Shown);
        Assert.InRange(peak, 1.14f, 1.16f);
    }
}
