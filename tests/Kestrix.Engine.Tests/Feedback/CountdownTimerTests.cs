/*
 * Drives a countdown timer through the scene host's simulated seconds and checks its text, its
 * events and the value it holds. Each test builds its timer with the helper, which sets the range
 * but does not start it. Time passes only through the host's steps, so results are compared within
 * a small tolerance where frames add up.
 */
using Kestrix.Engine.Feedback;

namespace Kestrix.Engine.Tests.Feedback;

[Collection(EngineCollection.Name)]
public sealed class CountdownTimerTests : SceneTest
{
    private CountdownTimer Timer(float from)
    {
        // Filled in by the load callback, so the lines after the load rely on it having run by
        // then.
        CountdownTimer? t = null;
        Host.Load("t", () => t = new GameObject("timer").AddComponent<CountdownTimer>());
        t!.StartValue = from;
        t.CurrentValue = from;
        t.EndValue = 0;
        t.CountingDown = true;
        return t;
    }

    /// <summary>Counting down, a second begun is shown whole: 00:00 means no time is left.</summary>
    [Theory]
    [InlineData(90.7f, true, "01:31")]
    [InlineData(90.7f, false, "01:30")]
    [InlineData(59.99f, true, "01:00")]
    [InlineData(59.99f, false, "00:59")]
    [InlineData(3600f, true, "60:00")]
    [InlineData(0.4f, true, "00:01")]
    [InlineData(0.4f, false, "00:00")]
    [InlineData(0f, true, "00:00")]
    [InlineData(-3f, true, "00:00")]
    public void TextIsWholeMinutesAndSecondsRoundedUpCountingDown(float value, bool down, string text)
    {
        // 90.7 counting down rounds up to 91 seconds, 01:31; otherwise it drops to 90, 01:30.
        // Negative values show as 00:00.
        var t = Timer(value);
        t.CountingDown = down;
        Assert.Equal(text, t.Text);
    }

    [Fact]
    public void RunsDownOnGameTimeCompletesOnceAndStops()
    {
        var t = Timer(1f);
        int completed = 0, refreshed = 0;
        t.Completed += () => completed++;
        t.Refreshed += () => refreshed++;
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, t.CurrentValue); // not started yet
        t.StartCountdown();
        Host.StepSeconds(0.5f);
        Assert.InRange(t.CurrentValue, 0.49f, 0.51f);
        Time.TimeScale = 0;
        Host.StepSeconds(2f);
        Assert.Equal(0, completed);
        Time.TimeScale = 1;
        Host.StepSeconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(0f, t.CurrentValue);
        Assert.False(t.IsRunning);
        // About 60 refreshes for one second counted: the idle half second and the two seconds at
        // time scale 0 must add none.
        Assert.InRange(refreshed, 59, 61);
    }

    [Fact]
    public void StopHoldsTheValueAndRestartContinuesFromIt()
    {
        var t = Timer(10f);
        int stopped = 0;
        t.Stopped += () => stopped++;
        t.StartCountdown();
        Host.StepSeconds(2f);
        t.StopCountdown();
        // The second stop finds the timer already stopped and must not raise the event again.
        t.StopCountdown();
        float held = t.CurrentValue;
        Host.StepSeconds(2f);
        Assert.Equal(held, t.CurrentValue);
        Assert.Equal(1, stopped);
        t.StartCountdown();
        Host.StepSeconds(1f);
        Assert.InRange(t.CurrentValue, held - 1.02f, held - 0.98f);
    }
}
