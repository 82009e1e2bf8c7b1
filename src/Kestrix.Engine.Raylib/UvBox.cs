using System.Numerics;

namespace Kestrix.Engine.Raylib;

/// <summary>Texture coordinates of an element's left and right edges (u) and bottom and top edges (v).</summary>
internal readonly struct UvBox
{
    public readonly float Left, Right, Bottom, Top;

    public UvBox(float left, float right, float bottom, float top)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
    }

    public float U(float s) => Left + (Right - Left) * s;
    public float V(float t) => Bottom + (Top - Bottom) * t;
    public Vector2 At(float s, float t) => new(U(s), V(t));
}
