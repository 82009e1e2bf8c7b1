using System.Numerics;
using Kestrix.Engine.UI;
using Raylib_cs;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// One frame's way from canvas space (origin at the centre, +y up, reference units) to raylib's window pixels
/// (origin at the top-left, +y down), letterboxed as <see cref="Screen"/> says.
/// </summary>
internal readonly struct CanvasPixels
{
    private readonly float _scale;
    private readonly Vector2 _offset;
    private readonly float _height;

    public CanvasPixels(float scale, Vector2 offset, float height)
    {
        _scale = scale;
        _offset = offset;
        _height = height;
    }

    /// <summary>Canvas point to window pixel (top-left origin).</summary>
    public Vector2 ToPixel(Vector2 canvas) =>
        new(_offset.X + (canvas.X + Canvas.ReferenceSize.X / 2) * _scale, _height - (_offset.Y + (canvas.Y + Canvas.ReferenceSize.Y / 2) * _scale));

    /// <summary>Axis-aligned pixel bounds of a rectangle (top-left origin).</summary>
    public Rectangle PixelBounds(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = ToPixel(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Pixel rectangle, rotation (degrees, clockwise on screen) and pixels per reference unit of an element.</summary>
    public (Rectangle Rect, float Rotation, float Scale) Placement(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        Vector2 ll = ToPixel(c[0]), ul = ToPixel(c[1]), lr = ToPixel(c[3]);
        Vector2 across = lr - ll, up = ul - ll;
        float w = across.Length(), h = up.Length();
        var size = rt.Size;
        float scale = size.Y > 0 ? h / size.Y : size.X > 0 ? w / size.X : _scale;
        if (MathF.Abs(across.Y) < 0.01f && MathF.Abs(up.X) < 0.01f)
        {
            float x = MathF.Min(ll.X, lr.X), y = MathF.Min(ll.Y, ul.Y);
            return (new Rectangle(x, y, w, h), 0, scale);
        }
        // Rotated: the rectangle is given by its centre-positioned box and angle.
        Vector2 centre = (ul + lr) / 2;
        float angle = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        return (new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), angle, scale);
    }

    /// <summary>The element in window pixels, and pixels per reference unit of its own space.</summary>
    public Frame FrameOf(RectTransform rt, out float unit)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        rt.GetCanvasCorners(k);
        Vector2 ll = ToPixel(k[0]), ul = ToPixel(k[1]), lr = ToPixel(k[3]);
        var frame = new Frame(ll, lr - ll, ul - ll);
        var size = rt.Size;
        unit = size.Y > 0 ? frame.Height / size.Y : size.X > 0 ? frame.Width / size.X : _scale;
        return frame;
    }
}
