using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D views: each canvas's tree in hierarchy order (later siblings on top),
/// letterboxed into the window. Canvas space has its origin at the centre and +y up; raylib's 2D space has
/// it at the top-left with +y down, so every point goes through <see cref="ToPixel"/>.
/// </summary>
internal sealed class UiRenderer
{
    private const int MaxMaskDepth = 16;
    private const int RadialSteps = 48;

    private readonly GpuTextures _textures;
    private readonly FontLibrary _font;
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = new();
    private readonly Rectangle[] _masks = new Rectangle[MaxMaskDepth];
    private int _maskDepth;
    private float _scale;
    private Vector2 _offset;
    private float _height;

    public int DrawCalls { get; private set; }

    public UiRenderer(GpuTextures textures, FontLibrary font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(int windowWidth, int windowHeight)
    {
        DrawCalls = 0;
        _scale = Screen.CanvasScale;
        _offset = Screen.CanvasOffset;
        _height = windowHeight;
        _maskDepth = 0;
        Rlgl.DisableBackfaceCulling();
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            DrawNode(c.Transform, 1f, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Canvas point to window pixel (top-left origin).</summary>
    private Vector2 ToPixel(Vector2 canvas) =>
        new(_offset.X + (canvas.X + Canvas.ReferenceSize.X / 2) * _scale, _height - (_offset.Y + (canvas.Y + Canvas.ReferenceSize.Y / 2) * _scale));

    private void DrawNode(Transform t, float alpha, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        Graphic? graphic = null;
        UiButton? button = null;
        bool mask = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas when !isRoot:
                    return; // a nested canvas draws in its own sorting order
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Graphic gr when gr.Enabled && graphic == null:
                    graphic = gr;
                    break;
                case UiButton b when b.Enabled:
                    button = b;
                    break;
                case UiMask m when m.Enabled:
                    mask = true;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        var rt = t as RectTransform;
        if (graphic != null && rt != null)
        {
            Color tint = graphic.Color;
            if (button != null) tint *= button.CurrentTint;
            tint = tint.WithAlpha(tint.a * alpha);
            if (tint.a > 0.001f) DrawGraphic(graphic, rt, tint);
        }
        bool pushed = mask && rt != null && PushMask(rt);
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha, false);
        if (pushed) PopMask();
    }

    private bool PushMask(RectTransform rt)
    {
        if (_maskDepth >= MaxMaskDepth) return false;
        var r = PixelBounds(rt);
        if (_maskDepth > 0) r = Intersect(r, _masks[_maskDepth - 1]);
        _masks[_maskDepth++] = r;
        ApplyScissor(r);
        return true;
    }

    private void PopMask()
    {
        _maskDepth--;
        if (_maskDepth == 0) EndScissorMode();
        else ApplyScissor(_masks[_maskDepth - 1]);
    }

    private static void ApplyScissor(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Axis-aligned pixel bounds of a rectangle (top-left origin).</summary>
    private Rectangle PixelBounds(RectTransform rt)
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
    private (Rectangle Rect, float Rotation, float Scale) Placement(RectTransform rt)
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

    private void DrawGraphic(Graphic g, RectTransform rt, Color tint)
    {
        var (rect, rotation, scale) = Placement(rt);
        if (rect.Width <= 0 && rect.Height <= 0) return;
        var c = RaylibConvert.ToColor(tint);
        switch (g)
        {
            case UiImage img:
                DrawImage(img, rect, rotation, c);
                break;
            case RawImage raw:
                if (raw.Texture != null && _textures.TryGet(raw.Texture, out var tex, out bool flip))
                {
                    var uv = raw.UvRect;
                    DrawTextured(tex, flip, uv.X, uv.Y, uv.X + uv.Z, uv.Y + uv.W, rect, rotation, c);
                }
                break;
            case UiText text:
                DrawText(text, rt, rect, scale, tint);
                break;
        }
    }

    private void DrawImage(UiImage img, Rectangle rect, float rotation, Raylib_cs.Color c)
    {
        Raylib_cs.Texture2D tex = default;
        bool flip = false;
        bool textured = img.Sprite != null && _textures.TryGet(img.Sprite.Texture, out tex, out flip);
        if (img.Sprite != null && !textured) return; // sprite not ready: draw nothing rather than a blank box
        if (textured && img.PreserveAspect && tex.Height > 0 && rect.Height > 0)
            rect = Fit(rect, tex.Width / (float)tex.Height);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal when f < 1:
                    if (img.FillOrigin == 0) { rect.Width *= f; u1 = f; }
                    else { rect.X += rect.Width * (1 - f); rect.Width *= f; u0 = 1 - f; }
                    break;
                case FillMethod.Vertical when f < 1:
                    if (img.FillOrigin == 0) { rect.Y += rect.Height * (1 - f); rect.Height *= f; v1 = f; }
                    else { rect.Height *= f; v0 = 1 - f; }
                    break;
                case FillMethod.Radial360 when f < 1:
                    DrawRadial(rect, f, img.FillOrigin, img.FillClockwise, textured ? tex.Id : Rlgl.GetTextureIdDefault(), textured, flip, c);
                    return;
            }
        }
        if (textured)
        {
            DrawTextured(tex, flip, u0, v0, u1, v1, rect, rotation, c);
            return;
        }
        DrawCalls++;
        if (rotation != 0)
        {
            DrawRectanglePro(new Rectangle(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, rect.Width, rect.Height),
                new Vector2(rect.Width / 2, rect.Height / 2), rotation, c);
            return;
        }
        float radius = img.CornerRadius * _scale;
        float minSide = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && minSide > 0)
            DrawRectangleRounded(rect, MathF.Min(1f, 2 * radius / minSide), Math.Clamp((int)(radius / 2), 4, 16), c);
        else
            DrawRectangleRec(rect, c);
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Draws part (u, v in 0..1 from the lower-left of the picture) of a texture into a rectangle.</summary>
    private void DrawTextured(Raylib_cs.Texture2D tex, bool flipY, float u0, float v0, float u1, float v1, Rectangle dest, float rotation, Raylib_cs.Color c)
    {
        float w = tex.Width, h = tex.Height;
        // Render targets hold their bottom row first: a negative source height flips them upright.
        var src = flipY
            ? new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, -(v1 - v0) * h)
            : new Rectangle(u0 * w, (1 - v1) * h, (u1 - u0) * w, (v1 - v0) * h);
        DrawCalls++;
        if (rotation == 0)
        {
            DrawTexturePro(tex, src, dest, Vector2.Zero, 0, c);
            return;
        }
        var centred = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
        DrawTexturePro(tex, src, centred, new Vector2(dest.Width / 2, dest.Height / 2), rotation, c);
    }

    /// <summary>
    /// A pie of the rectangle: from the origin (0 top, 1 right, 2 bottom, 3 left) sweeping <paramref name="fill"/>
    /// of a turn, as a fan of triangles whose outer points run along the rectangle's edge.
    /// </summary>
    private void DrawRadial(Rectangle r, float fill, int origin, bool clockwise, uint textureId, bool textured, bool flipY, Raylib_cs.Color c)
    {
        Vector2 centre = new(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hx = r.Width / 2, hy = r.Height / 2;
        // Screen angles: 0 points right, +90 points down (y grows downwards).
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f } * MathF.PI / 180f;
        float sweep = fill * 2 * MathF.PI * (clockwise ? 1 : -1);
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(4); // triangles
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = EdgePoint(centre, hx, hy, start);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = EdgePoint(centre, hx, hy, start + sweep * i / steps);
            Vertex(centre, r, textured, flipY);
            Vertex(prev, r, textured, flipY);
            Vertex(next, r, textured, flipY);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private static Vector2 EdgePoint(Vector2 centre, float hx, float hy, float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(sy);
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(cx, sy) * t;
    }

    private static void Vertex(Vector2 p, Rectangle r, bool textured, bool flipY)
    {
        if (textured)
        {
            float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0;
            float vDown = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
            Rlgl.TexCoord2f(u, flipY ? 1 - vDown : vDown);
        }
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private unsafe void DrawText(UiText text, RectTransform rt, Rectangle rect, float scale, Color tint)
    {
        string s = text.Text;
        if (string.IsNullOrEmpty(s) || text.FontSize <= 0) return;
        var font = _font.Font;
        float width = rt.Size.X;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }
        float size = text.FontSize * _font.EmToLineHeight;
        if (!layout.Matches(s, size, width, text.WordWrap)) layout.Build(font, s, size, width, text.WordWrap);
        float px = size * scale;
        float lineStep = size * text.LineSpacing * scale;
        float blockH = layout.Size(text.LineSpacing).Y * scale;
        int a = (int)text.Alignment;
        int row = a / 3, col = a % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) / 2,
            _ => rect.Y + rect.Height - blockH,
        };
        var color = RaylibConvert.ToColor(tint);
        float outline = text.Outline * scale;
        var outlineColor = RaylibConvert.ToColor(text.OutlineColor.WithAlpha(text.OutlineColor.a * tint.a));
        var cps = layout.Codepoints;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var (start, count, lineW) = layout.Lines[li];
            if (count <= 0) continue;
            float w = lineW * scale;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + li * lineStep));
            fixed (int* p = &cps[start])
            {
                if (outline >= 0.5f)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4;
                        DrawTextCodepoints(font, p, count, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outline, px, 0, outlineColor);
                    }
                }
                DrawTextCodepoints(font, p, count, pos, px, 0, color);
            }
        }
        DrawCalls++;
    }
}
