using System.Runtime.InteropServices;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the frame loop is asked to quit, so
/// preferences are saved, analytics flushed and the window placement kept, and the exit code is the normal one.
/// A second signal while the game is already quitting ends it at once, for a quit that hangs. Installed first thing
/// at start, so a quit asked for while the content is checked ends the start in order too.
/// On Windows the runtime maps these onto the console's events: SIGINT is Ctrl+C, SIGHUP the console window
/// closed, SIGTERM a log-off or shut-down. After the last two Windows ends the process as soon as the handler
/// returns, so there the handler waits (up to the few seconds Windows allows) for the game's quit to finish.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();

    /// <summary>Windows gives a closed console 5 s; the quit saves well within that.</summary>
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4.5);

    /// <summary>Set when the process is about to end: the quit has run.</summary>
    private static readonly ManualResetEventSlim Ended = new();

    /// <summary>A Windows handler is holding the process open; its registration must stay until the end.</summary>
    private static volatile bool _holding;

    static QuitSignals() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Ended.Set();

    public static QuitSignals Install()
    {
        var signals = new QuitSignals();
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still count.
            }
        }
        return signals;
    }

    private static volatile bool _asked;

    /// <summary>A quit signal has come (the program checks it between the start-up steps).</summary>
    public static bool Asked => _asked;

    /// <summary>Asks the frame loop to quit again when a signal came before a host reset the application's state.</summary>
    public static void KeepAsked()
    {
        if (_asked) Application.Quit();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        bool windowsEnd = OperatingSystem.IsWindows() && context.Signal is (PosixSignal.SIGHUP or PosixSignal.SIGTERM);
        if ((_asked || Application.QuitRequested) && !windowsEnd) return;
        _asked = true;
        context.Cancel = true;
        if (!Application.QuitRequested)
        {
            Log.Info($"{context.Signal}: quitting");
            Application.Quit();
        }
        if (!windowsEnd) return;
        _holding = true;
        Ended.Wait(WindowsGrace);
    }

    public void Dispose()
    {
        // Taking a console handler away while it runs may wait on it: the process is ending anyway.
        if (_holding) return;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
