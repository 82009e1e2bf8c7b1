using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Draws images and raw images in window pixels: plain, rounded or bordered through the UI shader, sliced in
/// nine, filled in part (across, up or as a pie), with a soft shadow; and raw textures such as render targets.
/// </summary>
internal sealed class UiImageDrawer : IDisposable
{
    private const int RadialSteps = 48;

    private readonly GpuTextures _textures;
    private readonly UiShader _shader;

    /// <summary>Draw calls since the walker last set it to 0.</summary>
    public int DrawCalls { get; set; }

    public UiImageDrawer(GpuTextures textures)
    {
        _textures = textures;
        _shader = new UiShader();
    }

    public void Dispose() => _shader.Dispose();

    /// <summary>An image or raw image over <paramref name="frame"/>; <paramref name="unit"/> is pixels per reference unit of the element.</summary>
    public void Draw(Graphic g, Frame frame, float unit, Color tint)
    {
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
}
