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
internal sealed class UiRenderer : IDisposable
{
    private const int MaxMaskDepth = 16;
    private const int RadialSteps = 48;

    private readonly GpuTextures _textures;
    private readonly UiShader _shader;
    private readonly FontLibrary _font;
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = new();
    private readonly Rectangle[] _masks = new Rectangle[MaxMaskDepth];
    private int _maskDepth;
    private float _scale;
    private Vector2 _offset;
    private float _height;

    public int DrawCalls { get; private set; }

    public void Dispose() => _shader.Dispose();

    public UiRenderer(GpuTextures textures, FontLibrary font)
    {
        _textures = textures;
        _font = font;
        _shader = new UiShader();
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
        var comps = go.Components;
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
        if (g is UiText text)
        {
            var (rect, _, scale) = Placement(rt);
            if (rect.Width > 0 || rect.Height > 0) DrawText(text, rt, rect, scale, tint);
            return;
        }
        var frame = FrameOf(rt, out float unit);
        if (frame.Width <= 0 && frame.Height <= 0) return;
        var c = RaylibConvert.ToColor(tint);
        switch (g)
        {
            case UiImage img:
                DrawImage(img, frame, unit, tint, c);
                break;
            case RawImage raw:
                if (raw.Texture != null && _textures.TryGet(raw.Texture, out var tex, out bool flip))
                {
                    var r = raw.UvRect;
                    var uv = flip ? new UvBox(r.X, r.X + r.Z, r.Y, r.Y + r.W) : new UvBox(r.X, r.X + r.Z, 1 - r.Y, 1 - (r.Y + r.W));
                    Quad(frame, 0, 0, 1, 1, tex.Id, uv, c);
                    DrawCalls++;
                }
                break;
        }
    }

    /// <summary>The element in window pixels, and pixels per reference unit of its own space.</summary>
    private Frame FrameOf(RectTransform rt, out float unit)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        rt.GetCanvasCorners(k);
        Vector2 ll = ToPixel(k[0]), ul = ToPixel(k[1]), lr = ToPixel(k[3]);
        var frame = new Frame(ll, lr - ll, ul - ll);
        var size = rt.Size;
        unit = size.Y > 0 ? frame.Height / size.Y : size.X > 0 ? frame.Width / size.X : _scale;
        return frame;
    }

    private void DrawImage(UiImage img, Frame frame, float unit, Color tint, Raylib_cs.Color c)
    {
        Raylib_cs.Texture2D tex = default;
        bool flip = false;
        var sprite = img.Sprite;
        bool textured = sprite != null && _textures.TryGet(sprite.Texture, out tex, out flip);
        if (sprite != null && !textured) return; // sprite not ready: draw nothing rather than a blank box
        var uv = new UvBox(0, 1, 0, 1);
        uint texId = Rlgl.GetTextureIdDefault();
        if (textured)
        {
            texId = tex.Id;
            var r = sprite!.Rect;
            if (flip) uv = new UvBox(0, 1, 0, 1);
            else if (r.Z > 0 && r.W > 0) uv = new UvBox(r.X / tex.Width, (r.X + r.Z) / tex.Width, (r.Y + r.W) / tex.Height, r.Y / tex.Height);
            else uv = new UvBox(0, 1, 1, 0);
            if (img.PreserveAspect && img.Type != ImageType.Sliced)
            {
                var px = sprite.PixelSize;
                if (px.Y > 0) frame = frame.Fit(px.X / px.Y);
            }
        }
        float radius = img.CornerRadius * unit, border = img.BorderWidth * unit;
        if (img.HasShadow && _shader.Valid) DrawShadow(img, frame, unit, radius, tint.a);

        if (img.Type == ImageType.Sliced && textured && sprite!.Border != Vector4.Zero)
        {
            DrawSliced(img, sprite, tex, frame, unit, uv, c);
            return;
        }
        float s0 = 0, t0 = 0, s1 = 1, t1 = 1;
        bool radial = false;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal when f < 1:
                    if (img.FillOrigin == 0) s1 = f; else s0 = 1 - f;
                    break;
                case FillMethod.Vertical when f < 1:
                    if (img.FillOrigin == 0) t1 = f; else t0 = 1 - f;
                    break;
                case FillMethod.Radial360 when f < 1:
                    radial = true;
                    break;
            }
        }
        bool sdf = sprite is { IsDistanceField: true } && _shader.Valid;
        bool shaped = !sdf && _shader.Valid && (radius > 0.25f || border > 0.1f);
        if (sdf) _shader.Set(UiShader.Mode.DistanceField, Vector2.Zero, 0, 0, Vector4.Zero, 0, Vector4.Zero);
        else if (shaped)
        {
            var bc = img.BorderColor;
            _shader.Set(UiShader.Mode.Shape, new Vector2(frame.Width, frame.Height), radius, border,
                new Vector4(bc.r, bc.g, bc.b, bc.a * tint.a), 1, new Vector4(uv.At(0, 0), uv.At(1, 1).X, uv.At(1, 1).Y));
        }
        else if (!_shader.Valid && radius > 0.5f && frame.IsUpright && !textured)
        {
            // Without the shader, a plain rounded rectangle still has its corners.
            var box = frame.Bounds;
            DrawRectangleRounded(box, MathF.Min(1f, 2 * radius / MathF.Max(1, MathF.Min(box.Width, box.Height))), Math.Clamp((int)(radius / 2), 4, 16), c);
            DrawCalls++;
            return;
        }
        if (radial) DrawRadial(frame, img.FillAmount, img.FillOrigin, img.FillClockwise, texId, uv, c);
        else Quad(frame, s0, t0, s1, t1, texId, uv, c);
        if (sdf || shaped) UiShader.End();
        DrawCalls++;
    }

    /// <summary>The element's rounded shape, shifted and blurred, under it.</summary>
    private void DrawShadow(UiImage img, Frame frame, float unit, float radius, float alpha)
    {
        float soft = MathF.Max(0.5f, img.ShadowSoftness * unit);
        float w = MathF.Max(1, frame.Width), h = MathF.Max(1, frame.Height);
        float es = (soft + 1) / w, et = (soft + 1) / h;
        var shifted = frame.Shifted(img.ShadowOffset * unit);
        var sc = img.ShadowColor;
        _shader.Set(UiShader.Mode.Shadow, new Vector2(w, h), radius, 0, Vector4.Zero, soft, new Vector4(0, 0, 1, 1));
        Quad(shifted, -es, -et, 1 + es, 1 + et, Rlgl.GetTextureIdDefault(), new UvBox(0, 1, 0, 1), RaylibConvert.ToColor(sc.WithAlpha(sc.a * alpha)));
        UiShader.End();
        DrawCalls++;
    }

    /// <summary>Nine parts: corners at their fixed size, edges stretched one way, the middle both ways.</summary>
    private void DrawSliced(UiImage img, Sprite sprite, Raylib_cs.Texture2D tex, Frame frame, float unit, UvBox uv, Raylib_cs.Color c)
    {
        var px = sprite.PixelSize;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        float k = img.SliceScale * unit;
        float w = MathF.Max(1e-3f, frame.Width), h = MathF.Max(1e-3f, frame.Height);
        // Borders wider than the element shrink together, so they never cross.
        float fitX = MathF.Min(1, w / MathF.Max(1e-3f, (b.X + b.Z) * k)), fitY = MathF.Min(1, h / MathF.Max(1e-3f, (b.Y + b.W) * k));
        Span<float> s = stackalloc float[] { 0, b.X * k * fitX / w, 1 - b.Z * k * fitX / w, 1 };
        Span<float> t = stackalloc float[] { 0, b.Y * k * fitY / h, 1 - b.W * k * fitY / h, 1 };
        Span<float> su = stackalloc float[] { 0, b.X / px.X, 1 - b.Z / px.X, 1 };
        Span<float> tv = stackalloc float[] { 0, b.Y / px.Y, 1 - b.W / px.Y, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (s[i + 1] <= s[i] || t[j + 1] <= t[j]) continue;
                var part = new UvBox(uv.U(su[i]), uv.U(su[i + 1]), uv.V(tv[j]), uv.V(tv[j + 1]));
                var piece = frame.Sub(s[i], t[j], s[i + 1], t[j + 1]);
                Quad(piece, 0, 0, 1, 1, tex.Id, part, c);
            }
        DrawCalls++;
    }

    /// <summary>One textured quad over the part (s0..s1, t0..t1) of a frame.</summary>
    private static void Quad(Frame f, float s0, float t0, float s1, float t1, uint textureId, UvBox uv, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(f, uv, s0, t1);
        Vertex(f, uv, s0, t0);
        Vertex(f, uv, s1, t0);
        Vertex(f, uv, s1, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Frame f, UvBox uv, float s, float t)
    {
        var tc = uv.At(s, t);
        Rlgl.TexCoord2f(tc.X, tc.Y);
        var p = f.At(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// A pie of the element: from the origin (0 top, 1 right, 2 bottom, 3 left) sweeping <paramref name="fill"/>
    /// of a turn, as a fan of triangles whose outer points run along the element's edge.
    /// </summary>
    private static void DrawRadial(Frame f, float fill, int origin, bool clockwise, uint textureId, UvBox uv, Raylib_cs.Color c)
    {
        float hx = MathF.Max(1e-3f, f.Width) / 2, hy = MathF.Max(1e-3f, f.Height) / 2;
        // Angles in the element's own frame: 0 points right, +90 up; clockwise on screen runs them down.
        float start = origin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f } * MathF.PI / 180f;
        float sweep = fill * 2 * MathF.PI * (clockwise ? -1 : 1);
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(4); // triangles
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = EdgePoint(hx, hy, start);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = EdgePoint(hx, hy, start + sweep * i / steps);
            Vertex(f, uv, 0.5f, 0.5f);
            Vertex(f, uv, prev.X, prev.Y);
            Vertex(f, uv, next.X, next.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the element, as (s, t).</summary>
    private static Vector2 EdgePoint(float hx, float hy, float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(sy);
        float t = MathF.Min(tx, ty);
        return new Vector2(0.5f + cx * t / (2 * hx), 0.5f + sy * t / (2 * hy));
    }

    private unsafe void DrawText(UiText text, RectTransform rt, Rectangle rect, float scale, Color tint)
    {
        string s = text.Text;
        if (string.IsNullOrEmpty(s) || text.FontSize <= 0) return;
        var font = _font.For(text.Bold);
        float width = rt.Size.X;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }
        float size = text.FontSize * _font.EmToLineHeight;
        if (!layout.Matches(s, size, width, text.WordWrap, text.Bold)) layout.Build(font, s, size, width, text.WordWrap, text.Bold);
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
