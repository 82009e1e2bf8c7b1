using System.Runtime.InteropServices;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// raylib crashes the process when it cannot open a window (no X server), so the host asks first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// The game reads keys, never typed text, so the X input method needs no compose table: Xlib parses the locale's
    /// (half a megabyte of text, twice) as the window system starts, a fifth of the time to a window. A table the
    /// player chose (XCOMPOSEFILE) is left alone. Set in the C environment, where Xlib reads it.
    /// </summary>
    internal static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        try { SetEnv("XCOMPOSEFILE", "/dev/null", 0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Null when a window can be opened, else the reason.</summary>
    public static string? Problem()
    {
        string? problem = Open(out IntPtr d);
        Release(d);
        return problem;
    }

    /// <summary>
    /// Like <see cref="Problem"/>, but keeps the connection open (<see cref="Release"/> it once the window is up):
    /// an X server with no other client (Xvfb) resets as the last one leaves, and a window opened in the next
    /// milliseconds finds no display.
    /// </summary>
    internal static string? Open(out IntPtr display)
    {
        display = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (DISPLAY is not set)";
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? $"cannot open display {Environment.GetEnvironmentVariable("DISPLAY")}" : null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    internal static void Release(IntPtr display)
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    /// <summary>
    /// Why OpenGL will be drawn in software (Mesa's llvmpipe) on this machine, or null when a GPU may draw it:
    /// Mesa's hardware drivers need a DRM render node, NVIDIA's its own device.
    /// </summary>
    public static string? SoftwareGl()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return "LIBGL_ALWAYS_SOFTWARE is set";
        try
        {
            bool renderNode = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
            return renderNode || File.Exists("/dev/nvidia0") ? null : "no GPU device in /dev/dri";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
