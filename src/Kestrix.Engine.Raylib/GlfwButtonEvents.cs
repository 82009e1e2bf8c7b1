using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer where it was, taken from
/// the window library's mouse-button callback. raylib bundles GLFW but reads the button once a frame, so a
/// press and release within one frame (a quick click, a touchpad's tap) never show in its state; this
/// chains a callback in front of raylib's own, which still runs first, so raylib keeps working.
/// <para>
/// The bundled library does not export GLFW's functions; their addresses come from the library file's
/// symbol table. Nothing is called unless the library in memory is provably that file (exported functions
/// sit where the table says, the code bytes match) and the callback replaced is raylib's own; otherwise
/// <see cref="TryInstall"/> says why and the caller polls the button instead.
/// </para>
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private const int Capacity = 128;
    private static readonly (bool Down, Vector2 Position)[] Queue = new (bool, Vector2)[Capacity];
    private static int _head, _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    public static bool Installed { get; private set; }
    /// <summary>Events lost because the queue was full (the caller then trusts the polled state).</summary>
    public static bool Overflowed { get; private set; }

    /// <summary>Chains the callback on raylib's window; returns null on success, else why it was not done.</summary>
    public static string? TryInstall()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "the window library's callbacks are only reached on Linux";
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out nint lib))
            return "the raylib library could not be opened";
        string[] exported = { "GetWindowHandle", "GetMousePosition", "InitWindow" };
        string[] wanted = { exported[0], exported[1], exported[2], "glfwSetMouseButtonCallback", "MouseButtonCallback" };
        var addresses = new nint[exported.Length];
        for (int i = 0; i < exported.Length; i++)
            if (!NativeLibrary.TryGetExport(lib, exported[i], out addresses[i])) return $"raylib exports no {exported[i]}";
        string? path = MappedFile(addresses[0]);
        if (path == null) return "the raylib library's file was not found among the process's mappings";
        var elf = ElfSymbols.Read(path, wanted);
        if (elf == null) return $"{path}: no readable symbol table";
        foreach (string name in wanted)
            if (!elf.TryGet(name, out _, out _)) return $"{path}: the symbol table has no {name}";
        elf.TryGet(exported[0], out ulong v0, out _);
        nint loadBase = addresses[0] - (nint)v0;
        for (int i = 0; i < exported.Length; i++)
        {
            elf.TryGet(exported[i], out ulong v, out int off);
            if (loadBase + (nint)v != addresses[i] || !elf.CodeMatches(addresses[i], off, 32))
                return $"{path}: {exported[i]} is not where the symbol table puts it";
        }
        elf.TryGet("glfwSetMouseButtonCallback", out ulong setV, out int setOff);
        elf.TryGet("MouseButtonCallback", out ulong ownV, out int ownOff);
        nint set = loadBase + (nint)setV, own = loadBase + (nint)ownV;
        if (!elf.CodeMatches(set, setOff, 32) || !elf.CodeMatches(own, ownOff, 32)) return $"{path}: the code in memory differs from the file";
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return "no window yet";
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        var previous = setCallback(window, &OnButton);
        if ((nint)previous != own)
        {
            setCallback(window, previous); // not raylib's: put it back untouched
            return "the window's mouse-button callback was not raylib's";
        }
        _previous = previous;
        _head = _count = 0;
        Installed = true;
        return null;
    }

    /// <summary>The oldest event not yet taken: true for a press; the pointer in window pixels from the top-left.</summary>
    public static bool TryDequeue(out bool down, out Vector2 position)
    {
        if (_count == 0)
        {
            down = false;
            position = default;
            return false;
        }
        (down, position) = Queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    public static void ClearOverflow() => Overflowed = false;

    /// <summary>The window is closing: its callbacks go with it, and a later window needs the chain again.</summary>
    public static void Forget()
    {
        Installed = false;
        _previous = null;
        _head = _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous == null) return;
        _previous(window, button, action, mods); // raylib's state first, exactly as before
        if (button != 0 || action is not (0 or 1)) return; // left button; press or release
        if (_count == Capacity)
        {
            Overflowed = true;
            return;
        }
        Queue[(_head + _count) % Capacity] = (action == 1, Raylib_cs.Raylib.GetMousePosition());
        _count++;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                if (dash <= 0 || space <= dash) continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong lo)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong hi)) continue;
                ulong a = (ulong)address;
                if (a < lo || a >= hi) continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
