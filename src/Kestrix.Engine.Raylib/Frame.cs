using System.Numerics;
using Raylib_cs;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// A UI element in window pixels: a parallelogram from its lower-left corner along its width and its height,
/// so rotated and scaled elements draw by the same code. (s, t) run 0..1 across and up.
/// </summary>
internal readonly struct Frame
{
    public readonly Vector2 Origin, Across, Up;

    public Frame(Vector2 origin, Vector2 across, Vector2 up)
    {
        Origin = origin;
        Across = across;
        Up = up;
    }

    public float Width => Across.Length();
    public float Height => Up.Length();
    public bool IsUpright => MathF.Abs(Across.Y) < 0.01f && MathF.Abs(Up.X) < 0.01f;

    public Vector2 At(float s, float t) => Origin + Across * s + Up * t;

    public Frame Sub(float s0, float t0, float s1, float t1) => new(At(s0, t0), Across * (s1 - s0), Up * (t1 - t0));

    /// <summary>Moved by an offset given in the element's own units (+y up).</summary>
    public Frame Shifted(Vector2 pixels)
    {
        var ax = Width > 0 ? Across / Width : Vector2.UnitX;
        var up = Height > 0 ? Up / Height : -Vector2.UnitY;
        return new(Origin + ax * pixels.X + up * pixels.Y, Across, Up);
    }

    /// <summary>The largest part of this frame with the given width-to-height ratio, centred.</summary>
    public Frame Fit(float aspect)
    {
        float w = Width, h = Height;
        if (w <= 0 || h <= 0 || aspect <= 0) return this;
        if (w / h > aspect)
        {
            float f = h * aspect / w;
            return Sub((1 - f) / 2, 0, (1 + f) / 2, 1);
        }
        float g = w / aspect / h;
        return Sub(0, (1 - g) / 2, 1, (1 + g) / 2);
    }

    /// <summary>Axis-aligned bounds (top-left origin).</summary>
    public Rectangle Bounds
    {
        get
        {
            var a = Origin;
            var b = Origin + Across + Up;
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(Origin + Across, Origin + Up));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(Origin + Across, Origin + Up));
            return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
