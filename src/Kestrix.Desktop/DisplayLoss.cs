using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrix.Engine.Storage;

namespace Kestrix.Desktop;

/// <summary>
/// An X server that ends under the game takes the process with it: the display connection breaks and the X library
/// ends the process on the spot, from inside a frame, after calling its I/O error handler. The progress is on disk
/// already (each frame saves what it changed); the handler set here adds the line in the log that says why the game
/// ended. Without the X library (another kind of display) nothing is set.
/// </summary>
public static unsafe partial class DisplayLoss
{
    private static bool _set;

    /// <summary>Sets the handler, once the window is open.</summary>
    public static void Watch()
    {
        if (_set || !OperatingSystem.IsLinux()) return;
        try
        {
            SetIOErrorHandler(&OnIOError);
            _set = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        try
        {
            Log.Error("kestrix: the window's display went away during play (the X server ended or the connection broke); the game ends with it, progress kept up to the last frame");
            Log.Close();
        }
        catch
        {
            // Nothing may escape into the X library; it ends the process next whatever happens here.
        }
        return 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
