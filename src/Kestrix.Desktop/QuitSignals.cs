using System.Runtime.InteropServices;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the frame loop is asked to quit, so
/// preferences are saved, analytics flushed and the window placement kept, and the exit code is the normal one.
/// A second signal while the game is already quitting ends it at once, for a quit that hangs.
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

    private static void OnSignal(PosixSignalContext context)
    {
        if (Application.QuitRequested) return;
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
