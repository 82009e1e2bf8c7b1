using System.Runtime.InteropServices;

namespace Kestrix.Bench;

/// <summary>
/// Asks an X server whether a process has a window on screen: a mapped, viewable top-level window (or a child
/// of one) whose _NET_WM_PID names the process. Through libX11 itself, so the bench needs no tool installed.
/// </summary>
internal sealed partial class X11Windows : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int IsViewable = 2;

    private readonly IntPtr _display;
    private readonly nuint _pidAtom;
    private readonly nuint _cardinal;

    private unsafe X11Windows(IntPtr display)
    {
        // A window may go between listing it and asking about it; Xlib's own handler would end the bench.
        XSetErrorHandler(&IgnoreError);
        _display = display;
        _pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        _cardinal = XInternAtom(display, "CARDINAL", false);
    }

    /// <summary>A connection to <paramref name="display"/> (":99"), or null when there is none.</summary>
    public static X11Windows? Open(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            return d == IntPtr.Zero ? null : new X11Windows(d);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="pid"/> has a viewable window.</summary>
    public bool HasVisibleWindow(int pid) => Search(XDefaultRootWindow(_display), pid, 0);

    private unsafe bool Search(nuint window, int pid, int depth)
    {
        if (XQueryTree(_display, window, out _, out _, out IntPtr children, out uint count) == 0) return false;
        try
        {
            var list = new ReadOnlySpan<nuint>((void*)children, (int)count);
            foreach (nuint w in list)
            {
                if (XGetWindowAttributes(_display, w, out var attr) == 0 || attr.map_state != IsViewable) continue;
                if (attr.width > 1 && attr.height > 1 && PidOf(w) == pid) return true;
                // Window managers and toolkits may wrap the client's window in a frame of their own.
                if (depth < 2 && Search(w, pid, depth + 1)) return true;
            }
            return false;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private unsafe int PidOf(nuint window)
    {
        int status = XGetWindowProperty(_display, window, _pidAtom, 0, 1, false, _cardinal,
            out _, out int format, out nuint items, out _, out IntPtr data);
        try
        {
            return status == 0 && format == 32 && items == 1 && data != IntPtr.Zero ? (int)*(nuint*)data : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport(Lib)]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public nuint root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint type, out nuint actualType, out int actualFormat, out nuint items,
        out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);
}
