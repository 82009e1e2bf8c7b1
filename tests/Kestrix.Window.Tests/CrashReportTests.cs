using Kestrix.Desktop;
using Kestrix.Engine.Storage;

namespace Kestrix.Window.Tests;

public sealed class CrashReportTests
{
    [Fact]
    public void ACrashAfterTheHostClosedTheLogStillLeavesItsStackTraceThere()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-crash-" + Guid.NewGuid().ToString("N"));
        Log.Open(dir);
        Log.Close(); // as the headless host leaves it when the exception unwinds through it
        Exception e;
        try { throw new InvalidOperationException("boom\nsecond line"); }
        catch (InvalidOperationException x) { e = x; }

        Assert.Equal(CrashReport.ExitCode, CrashReport.Write(e, dir));

        string log = File.ReadAllText(Path.Combine(dir, "kestrix.log"));
        Assert.Contains($"kestrix: crashed: boom second line (details in {Path.Combine(dir, "kestrix.log")})", log);
        Assert.Contains("at Kestrix.Window.Tests.CrashReportTests.", log);
        Directory.Delete(dir, true);
    }
}
