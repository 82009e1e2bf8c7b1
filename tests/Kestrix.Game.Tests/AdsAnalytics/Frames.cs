using System.Diagnostics;
using Kestrix.Engine.Hosting;

namespace Kestrix.Game.Tests.AdsAnalytics;

public static class Frames
{
    /// <summary>
    /// Steps frames until the condition holds, sleeping a little between frames so work on other threads (an
    /// HTTP fetch) can finish; false after <paramref name="seconds"/> of wall time.
    /// </summary>
    public static bool StepUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
