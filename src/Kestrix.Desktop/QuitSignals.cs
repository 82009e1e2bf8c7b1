using System.Runtime.InteropServices;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the frame loop is asked to quit, so
/// preferences are saved, analytics flushed and the window placement kept, and the exit code is the normal one.
/// A second signal while the game is already quitting ends it at once, for a quit that hangs. Installed first thing
/// at start, so a quit asked for while the content is checked ends the start in order too.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();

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
                // Not every system has every signal (Windows has no SIGHUP of its own); the others still count.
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
        if (_asked || Application.QuitRequested) return;
        _asked = true;
        context.Cancel = true;
        Log.Info($"{context.Signal}: quitting");
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
