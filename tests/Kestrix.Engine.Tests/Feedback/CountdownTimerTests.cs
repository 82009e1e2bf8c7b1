/*
 * Checks CountdownTimer's text, its countdown on game time, and its stop and restart. A headless
 * host on a temporary folder supplies the clock: a test builds a timer through Timer, subscribes
 * to its events, calls StartCountdown and steps the host by seconds.
 */
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Hosting;

namespace Kestrix.Engine.Tests.Feedback;

[Collection(EngineCollection.Name)]
public sealed class CountdownTimerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrix-cd-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public CountdownTimerTests() => _host = new HeadlessHost(_dir);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds the timer inside a loaded scene, set to count down to 0 but not started. Load has to
    /// run the callback before it returns, or t would still be null below.
    /// </summary>
    private CountdownTimer Timer(float from)
    {
        CountdownTimer? t = null;
        _host.Load("t", () => t = new GameObject("timer").AddComponent<CountdownTimer>());
        t!.StartValue = from;
        t.CurrentValue = from;
        t.EndValue = 0;
        t.CountingDown = true;
        return t;
    }

    /// <summary>
    /// Fractions are cut, not rounded (59.99 gives 00:59), minutes run past 59 with no hours field,
    /// and negative values show as zero.
    /// </summary>
    [Theory]
    [InlineData(90.7f, "01:30")]
    [InlineData(59.99f, "00:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void TextIsWholeMinutesAndSeconds(float value, string text)
    {
        var t = Timer(value);
        Assert.Equal(text, t.Text);
    }

    [Fact]
    public void RunsDownOnGameTimeCompletesOnceAndStops()
    {
        var t = Timer(1f);
        int completed = 0, refreshed = 0;
        t.Completed += () => completed++;
        t.Refreshed += () => refreshed++;
        _host.StepSeconds(0.5f);
        Assert.Equal(1f, t.CurrentValue); // not started yet
        t.StartCountdown();
        _host.StepSeconds(0.5f);
        Assert.InRange(t.CurrentValue, 0.49f, 0.51f);
        // Half a second is left here, and two seconds at scale zero must not use it up.
        Time.TimeScale = 0;
        _host.StepSeconds(2f);
        Assert.Equal(0, completed);
        Time.TimeScale = 1;
        _host.StepSeconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(0f, t.CurrentValue);
        Assert.False(t.IsRunning);
        // One refresh per running frame: about 30 in the first half second, none while paused, and
        // 30 more to reach zero. The range allows one frame of rounding either way.
        Assert.InRange(refreshed, 59, 61);
    }

    [Fact]
    public void StopHoldsTheValueAndRestartContinuesFromIt()
    {
        var t = Timer(10f);
        int stopped = 0;
        t.Stopped += () => stopped++;
        t.StartCountdown();
        _host.StepSeconds(2f);
        t.StopCountdown();
        // The second stop has no effect: Stopped is raised for the first one only.
        t.StopCountdown();
        float held = t.CurrentValue;
        _host.StepSeconds(2f);
        Assert.Equal(held, t.CurrentValue);
        Assert.Equal(1, stopped);
        t.StartCountdown();
        _host.StepSeconds(1f);
        Assert.InRange(t.CurrentValue, held - 1.02f, held - 0.98f);
    }
}
