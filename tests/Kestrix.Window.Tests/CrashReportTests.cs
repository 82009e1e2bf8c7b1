/*
 * Checks that CrashReport.Write records an exception in the data folder's log and returns its exit
 * code even when the log was already closed or cannot be written. Each test prepares that state in
 * a temp folder, calls Write directly, then reads back the log or the captured stderr.
 */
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
        // Throwing matters: an exception that is only constructed has no stack trace to find in
        // the log. The newline in the message must come out as a space, to keep the report on one
        // line.
        try { throw new InvalidOperationException("boom\nsecond line"); }
        catch (InvalidOperationException x) { e = x; }

        Assert.Equal(CrashReport.ExitCode, CrashReport.Write(e, dir));

        string log = File.ReadAllText(Path.Combine(dir, "kestrix.log"));
        Assert.Contains($"kestrix: crashed: boom second line (details in {Path.Combine(dir, "kestrix.log")})", log);
        Assert.Contains("at Kestrix.Window.Tests.CrashReportTests.", log);
        Directory.Delete(dir, true);
    }

    // /dev/full fails every write for want of room: the crash report's own write must not crash again.
    [Fact]
    public void ACrashOnAFullDiskStillEndsWithItsOneLineAndItsExitCode()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(Path.Combine(dir, "kestrix.log"), "/dev/full");
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        try
        {
            Assert.Equal(CrashReport.ExitCode, CrashReport.Write(new InvalidOperationException("boom"), dir));
        }
        finally
        {
            // Both settings are static and would otherwise carry over into later tests.
            Console.SetError(console);
            Log.Console = false;
        }
        Assert.Equal($"kestrix: crashed: boom (details in {Path.Combine(dir, "kestrix.log")})", stderr.ToString().Trim());
        Directory.Delete(dir, true);
    }
}
