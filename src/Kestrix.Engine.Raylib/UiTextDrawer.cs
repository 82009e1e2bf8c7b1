/*
 * Draw looks up or rebuilds the text's cached layout, which is held in canvas units, and applies
 * the pixel scale only when placing lines. A change of window scale alone therefore needs no new
 * layout. Each line is then aligned on its own and drawn straight from the layout's shared
 * codepoint array.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrix.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Draws texts in window pixels: each text keeps its laid-out lines until its string, size, width or weight
/// change; lines are aligned in the element's rectangle, with an outline drawn as eight offset copies.
/// </summary>
internal sealed class UiTextDrawer
{
    private readonly FontLibrary _font;
    /// <summary>
    /// Keys are held weakly, so a cached layout doesn't keep a discarded text alive and nothing has
    /// to remove entries.
    /// </summary>
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = new();

    /// <summary>Draw calls since the walker last set it to 0.</summary>
    public int DrawCalls { get; set; }

    public UiTextDrawer(FontLibrary font) => _font = font;

    public unsafe void Draw(UiText text, RectTransform rt, Rectangle rect, float scale, Color tint)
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
        // Line spacing is left out of the match because it only affects the step and block height
        // computed below, not where lines break.
        if (!layout.Matches(s, size, width, text.WordWrap, text.Bold)) layout.Build(font, s, size, width, text.WordWrap, text.Bold);
        float px = size * scale;
        float lineStep = size * text.LineSpacing * scale;
        float blockH = layout.Size(text.LineSpacing).Y * scale;
        int a = (int)text.Alignment;
        // Alignment values run row by row, three columns each: 5 gives row 1, column 2, which is
        // middle right.
        int row = a / 3, col = a % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) / 2,
            _ => rect.Y + rect.Height - blockH,
        };
        var color = RaylibConvert.ToColor(tint);
        float outline = text.Outline * scale;
        // Scaled by the tint's alpha so the outline fades together with the text.
        var outlineColor = RaylibConvert.ToColor(text.OutlineColor.WithAlpha(text.OutlineColor.a * tint.a));
        var cps = layout.Codepoints;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var (start, count, lineW) = layout.Lines[li];
            // Blank lines draw nothing but still take up a step, as the position comes from the
            // line index; skipping them also avoids indexing the codepoints for an empty run.
            if (count <= 0) continue;
            float w = lineW * scale;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            // Whole-pixel positions keep glyph edges from being smeared between neighbouring
            // pixels.
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + li * lineStep));
            fixed (int* p = &cps[start])
            {
                if (outline >= 0.5f)
                {
                    // Copies sit 45 degrees apart and go first, so the text itself covers their
                    // middle.
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4;
                        DrawTextCodepoints(font, p, count, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outline, px, 0, outlineColor);
                    }
                }
                DrawTextCodepoints(font, p, count, pos, px, 0, color);
            }
        }
        // Counts one per text, however many lines or outline copies were drawn.
        DrawCalls++;
    }
}
