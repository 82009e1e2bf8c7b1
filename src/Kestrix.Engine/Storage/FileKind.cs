using System.Runtime.InteropServices;

namespace Kestrix.Engine.Storage;

/// <summary>
/// What stands at a path, asked of the system without opening it: opening a named pipe blocks until someone
/// writes to it, and a device or socket is no file to read a save from. Every file the game opens is asked
/// first. Links are followed, as opening them would.
/// </summary>
public static partial class FileKind
{
    public enum Kind { Missing, Regular, Folder, NamedPipe, Socket, Device, Other }

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux() && Statx(path) is { } mode)
        {
            if (mode < 0) return Kind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Folder,
                0x1000 => Kind.NamedPipe,
                0xC000 => Kind.Socket,
                0x2000 or 0x6000 => Kind.Device,
                _ => Kind.Other,
            };
        }
        // Elsewhere (and should the call be missing) the framework's view: a folder, a file, or nothing.
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>How a thing that is no regular file reads in a message ("a named pipe, not a file"), or null for a file or nothing.</summary>
    public static string? NotAFile(string path) => Describe(Of(path));

    public static string? Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder, not a file",
        Kind.NamedPipe => "a named pipe, not a file",
        Kind.Socket => "a socket, not a file",
        Kind.Device => "a device, not a file",
        Kind.Other => "not a regular file",
        _ => null,
    };

    /// <summary>The file's type and mode bits, -1 when nothing is there, null when the system could not say.</summary>
    private static int? Statx(string path)
    {
        // struct statx has one layout on every Linux architecture; stx_mode is the 16 bits at offset 28.
        var buffer = new byte[256];
        try
        {
            if (NativeStatx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? -1 : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, 28);
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStatx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
