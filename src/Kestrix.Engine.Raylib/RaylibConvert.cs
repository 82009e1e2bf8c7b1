/*
 * Converts engine colours and matrices into the forms raylib takes, keeping no state.
 */
using System.Numerics;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

internal static class RaylibConvert
{
    /// <summary>
    /// Color32.From alone decides the channel values; the overload it feeds copies them unchanged,
    /// alpha included.
    /// </summary>
    public static Raylib_cs.Color ToColor(Color c) => ToColor(Color32.From(c));

    public static Raylib_cs.Color ToColor(Color32 c) => new(c.r, c.g, c.b, c.a);

    /// <summary>Our row-vector matrices to raylib's layout (the transpose).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
