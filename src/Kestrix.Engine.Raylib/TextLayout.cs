using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// A text broken into lines for a width, in reference units at the text's font size. Built when the text,
/// size or width changes and reused every frame after, so drawing allocates nothing; a rebuild reuses its
/// buffers too, so a recycled list cell that shows a new number allocates nothing either.
/// </summary>
internal sealed class TextLayout
{
    public string? Text;
    public float FontSize;
    public float Width;
    public bool Wrap;
    public bool Bold;

    /// <summary>Codepoints of every line, back to back (the first <see cref="CodepointCount"/>); each line is (start, count, width).</summary>
    public int[] Codepoints = Array.Empty<int>();
    public int CodepointCount;
    public readonly List<(int Start, int Count, float Width)> Lines = new();

    private Font _font;
    private float _scale;
    private Func<int, float>? _fontAdvance;

    public bool Matches(string text, float fontSize, float width, bool wrap, bool bold = false) =>
        FontSize == fontSize && Wrap == wrap && Bold == bold && (!wrap || Width == width) && string.Equals(Text, text, StringComparison.Ordinal);

    public void Build(Font font, string text, float fontSize, float width, bool wrap, bool bold = false)
    {
        _font = font;
        _scale = fontSize / font.BaseSize;
        Build(_fontAdvance ??= FontAdvance, text, fontSize, width, wrap);
        Bold = bold;
    }

    private float FontAdvance(int codepoint) => Advance(_font, codepoint) * _scale;

    /// <summary>Breaks at spaces (dropping the space at the break) and between CJK characters; a word wider than the line breaks anywhere.</summary>
    public void Build(Func<int, float> advance, string text, float fontSize, float width, bool wrap)
    {
        Text = text;
        FontSize = fontSize;
        Width = width;
        Wrap = wrap;
        Lines.Clear();
        if (Codepoints.Length < text.Length) Codepoints = new int[Math.Max(text.Length, 2 * Codepoints.Length)];
        int n = 0;
        foreach (var r in text.EnumerateRunes()) Codepoints[n++] = r.Value;
        CodepointCount = n;
        int lineStart = 0;
        float lineWidth = 0;
        int lastBreak = -1;        // index after which the line may break
        float widthAtBreak = 0;
        for (int i = 0; i < n; i++)
        {
            int c = Codepoints[i];
            if (c == '\n')
            {
                Lines.Add((lineStart, i - lineStart, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }
            float adv = advance(c);
            if (wrap && width > 0 && lineWidth + adv > width && i > lineStart)
            {
                if (c == ' ')
                {
                    // The space that overflows ends the line and is dropped.
                    Lines.Add((lineStart, i - lineStart, lineWidth));
                    lineStart = i + 1;
                    lineWidth = 0;
                    lastBreak = -1;
                    continue;
                }
                if (lastBreak >= lineStart)
                {
                    int end = lastBreak + 1;
                    int count = end - lineStart;
                    float w = widthAtBreak;
                    // A break after a space drops the space.
                    if (Codepoints[lastBreak] == ' ') { count--; w -= advance(' '); }
                    Lines.Add((lineStart, count, w));
                    lineWidth -= widthAtBreak;
                    lineStart = end;
                }
                else
                {
                    Lines.Add((lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastBreak = -1;
            }
            lineWidth += adv;
            // Break opportunities: the layout's own rule (after a space, around CJK characters, not before 。).
            if (Kestrix.Engine.UI.Layout.TextMetrics.CanBreakAfter(c, i + 1 < n ? Codepoints[i + 1] : -1))
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
        }
        // A wrap at the very last space leaves nothing after it: no empty line for that.
        if (lineStart < n || Lines.Count == 0 || Codepoints[n - 1] == '\n')
            Lines.Add((lineStart, n - lineStart, lineWidth));
    }

    /// <summary>Horizontal advance of one codepoint at the atlas size, as DrawTextCodepoints moves the pen.</summary>
    public static unsafe float Advance(Font font, int codepoint)
    {
        int index = GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }

    public Vector2 Size(float lineSpacing)
    {
        float w = 0;
        foreach (var l in Lines) w = MathF.Max(w, l.Width);
        float h = Lines.Count == 0 ? 0 : FontSize + (Lines.Count - 1) * FontSize * lineSpacing;
        return new Vector2(w, h);
    }
}
