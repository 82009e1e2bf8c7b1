using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// What a crash leaves behind: one line on stderr for the player, the stack trace in kestrix.log. A log that cannot
/// be opened or written (a full disk) loses the trace, never the line.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 70;

    public static int Write(Exception e, string dataDir)
    {
        // The host closes the log as it unwinds (the headless one does), so open it again for the trace.
        Log.TryOpen(dataDir, out _);
        Log.Console = true;
        Log.Error($"kestrix: crashed: {e.Message.ReplaceLineEndings(" ")} (details in {Path.Combine(dataDir, "kestrix.log")})", e);
        Log.Close();
        return ExitCode;
    }
}
