using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrix.Engine.Storage;
using Raylib_cs;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Sends raylib's trace lines to our log: errors as errors, everything else to the log file only, so the
/// console stays clean. The lines raylib writes for each mesh, texture, shader, frame buffer and file it
/// loads or frees (hundreds a level) are left out unless the log is verbose: they bury the lines that say
/// something. Install before the window opens to catch the start-up lines.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level < (int)TraceLogLevel.Warning && !Log.Verbose && IsPerResource(message)) return;
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level == (int)TraceLogLevel.Warning) Log.Detail("raylib warning: " + message);
            else Log.Detail("raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    // The last: one line for each scripted pad event played (a window test's pad, twenty events a frame).
    private static readonly string[] PerResource = ["VAO: [ID ", "VBO: [ID ", "FBO: [ID ", "TEXTURE: [ID ", "SHADER: [ID ", "IMAGE: Data loaded", "FONT: Data loaded", "FILEIO: [", "AUTOMATION PLAY: "];

    /// <summary>A line about one resource coming or going (or one scripted input event); the defaults raylib makes once at start-up are kept.</summary>
    public static bool IsPerResource(string message)
    {
        if (message.Contains("Default ", StringComparison.Ordinal)) return false;
        foreach (string start in PerResource)
            if (message.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }
}
