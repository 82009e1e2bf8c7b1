/*
 * Each Draw call resets the counters and the mask depth, takes a fresh canvas-to-pixel mapping,
 * then recurses through every active canvas with DrawNode. Alpha travels down the recursion as an
 * argument, while clipping lives in a shared stack of pixel rectangles whose pushes and pops must
 * pair up around a node's children. DrawGraphic turns a node's rectangle into pixels and picks the
 * text or image drawer. The mapping has to be set before any node is visited, because masks and
 * graphics both read it.
 */
using Kestrix.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D views: walks each canvas's tree in hierarchy order (later siblings on top),
/// letterboxed into the window, and hands every visible image and text to its drawer. Canvas space has its
/// origin at the centre and +y up; raylib's 2D space has it at the top-left with +y down, so every point goes
/// through <see cref="CanvasPixels"/>.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int MaxMaskDepth = 16;

    private readonly UiImageDrawer _images;
    private readonly UiTextDrawer _text;
    private readonly Rectangle[] _masks = new Rectangle[MaxMaskDepth];
    private int _maskDepth;
    private CanvasPixels _pixels;

    public int DrawCalls => _images.DrawCalls + _text.DrawCalls;

    public void Dispose() => _images.Dispose();

    public UiRenderer(GpuTextures textures, FontLibrary font)
    {
        _images = new UiImageDrawer(textures);
        _text = new UiTextDrawer(font);
    }

    public void Draw(int windowWidth, int windowHeight)
    {
        _images.DrawCalls = 0;
        _text.DrawCalls = 0;
        _pixels = new CanvasPixels(Screen.CanvasScale, Screen.CanvasOffset, windowHeight);
        _maskDepth = 0;
        // Radial fills wind their triangles one way or the other depending on the sweep direction,
        // so with culling on one of the two would vanish.
        Rlgl.DisableBackfaceCulling();
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            DrawNode(c.Transform, 1f, true);
        }
        // Batched vertices are only drawn at a flush, so this must come before culling is switched
        // back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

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
                    // Alpha is this call's own copy, so the change reaches descendants but not
                    // siblings: 0.5 inherited with a group of 0.5 gives 0.25, or 0.5 if the group
                    // ignores its parents.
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
        // This ends the whole subtree, whereas a transparent tint further down skips only the
        // node's own graphic and still visits the children.
        if (alpha <= 0.001f) return;
        var rt = t as RectTransform;
        if (graphic != null && rt != null)
        {
            Color tint = graphic.Color;
            if (button != null) tint *= button.CurrentTint;
            tint = tint.WithAlpha(tint.a * alpha);
            if (tint.a > 0.001f) DrawGraphic(graphic, rt, tint);
        }
        // Pushed after the node's own graphic, which is therefore clipped by its ancestors' masks
        // only. The result is kept because a full stack refuses the push, and popping then would
        // remove an ancestor's mask.
        bool pushed = mask && rt != null && PushMask(rt);
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha, false);
        if (pushed) PopMask();
    }

    private bool PushMask(RectTransform rt)
    {
        if (_maskDepth >= MaxMaskDepth) return false;
        var r = _pixels.PixelBounds(rt);
        // Each entry is already cut by all those beneath it, so comparing with the top is enough,
        // and PopMask can restore the outer clip from one entry.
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
        // Rounds outwards so partly covered pixels stay visible: X 10.4 with width 5.2 becomes 10
        // to 16, a width of 6.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't meet give a zero size, not a negative one, and the scissor then
        // hides everything under the mask.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void DrawGraphic(Graphic g, RectTransform rt, Color tint)
    {
        if (g is UiText text)
        {
            var (rect, _, scale) = _pixels.Placement(rt);
            // One zero side is still allowed, since lines are placed from the rectangle but not
            // clipped to it.
            if (rect.Width > 0 || rect.Height > 0) _text.Draw(text, rt, rect, scale, tint);
            return;
        }
        var frame = _pixels.FrameOf(rt, out float unit);
        if (frame.Width <= 0 && frame.Height <= 0) return;
        _images.Draw(g, frame, unit, tint);
    }
}
