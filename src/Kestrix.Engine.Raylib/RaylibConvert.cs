using System.Numerics;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

internal static class RaylibConvert
{
    public static Raylib_cs.Color ToColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float f) => Color32.ToByte(f);

    /// <summary>Our row-vector matrices to raylib's layout (the transpose).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
