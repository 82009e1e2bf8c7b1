using System.Runtime.InteropServices;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The few bare GL calls rlgl does not wrap, on the current context, through the system's GL library. Each throws
/// <see cref="DllNotFoundException"/> or <see cref="EntryPointNotFoundException"/> where that library is not
/// there by its usual name; callers have a way to do without.
/// </summary>
internal static unsafe partial class Gl
{
    public const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
    public const uint DepthBufferBit = 0x100;

    public static void Flush()
    {
        if (OperatingSystem.IsWindows()) FlushWindows();
        else FlushLinux();
    }

    public static void Clear(uint mask)
    {
        if (OperatingSystem.IsWindows()) ClearWindows(mask);
        else ClearLinux(mask);
    }

    public static void TexParameteriv(int target, int name, int* values)
    {
        if (OperatingSystem.IsWindows()) TexParameterivWindows(target, name, values);
        else TexParameterivLinux(target, name, values);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearLinux(uint mask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void ClearWindows(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static partial void TexParameterivLinux(int target, int name, int* values);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteriv")]
    private static partial void TexParameterivWindows(int target, int name, int* values);
}
