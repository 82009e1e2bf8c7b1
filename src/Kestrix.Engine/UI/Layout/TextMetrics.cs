using System.Numerics;
using System.Text;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// The size a text needs, broken into lines as it is drawn: at spaces (the space at a break is dropped) and
/// between CJK characters (<see cref="CanBreakAfter"/>); a word wider than the line breaks anywhere. Allocates nothing.
/// </summary>
public static class TextMetrics
{
    /// <summary>Proportions of the shipped font, close enough to lay out screens without a window.</summary>
    private sealed class Estimate : ITextMeasure
    {
        public float LineHeightPerEm => 1.448f;
        public float Advance(int codepoint, bool bold) =>
            (codepoint >= 0x2E80 ? 0.69f : codepoint == ' ' ? 0.155f : 0.39f) * (bold ? 1.04f : 1f);
    }

    private static readonly ITextMeasure Estimated = new Estimate();
    private static ITextMeasure _measure = Estimated;

    /// <summary>Set by the window backend for its renderer's lifetime (it puts back null, the estimate, when disposed).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ITextMeasure Measurer
    {
        get => _measure;
        set
        {
            _measure = value ?? Estimated;
            UiLayout.MarkDirty();
        }
    }

    /// <summary>
    /// Whether a line may end after <paramref name="c"/> when <paramref name="next"/> follows (-1 at the end): after
    /// a space, and between CJK characters, which carry no spaces; but a closing mark (。，！ 》) never starts a line
    /// and an opening one (（ 《 “) never ends one. The renderer breaks by the same rule.
    /// </summary>
    public static bool CanBreakAfter(int c, int next)
    {
        if (c == ' ') return true;
        if (IsOpening(c) || IsClosing(next)) return false;
        return c >= 0x2E80 || next >= 0x2E80;
    }

    private static bool IsClosing(int c) => c is '，' or '。' or '！' or '？' or '：' or '；' or '、' or '）' or '》' or '」' or '』' or '】' or '〉' or '”' or '’' or '…' or '·';

    private static bool IsOpening(int c) => c is '（' or '《' or '「' or '『' or '【' or '〈' or '“' or '‘';

    /// <summary>Width of the widest line and height of the block, in reference units, wrapped at <paramref name="maxWidth"/>.</summary>
    public static Vector2 Measure(UiText text, float maxWidth) =>
        Measure(text.Text, text.FontSize, text.LineSpacing, text.WordWrap ? maxWidth : float.PositiveInfinity, text.Bold);

    public static Vector2 Measure(string text, float fontSize, float lineSpacing, float maxWidth, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var m = _measure;
        float size = fontSize * m.LineHeightPerEm;
        float spaceAdv = m.Advance(' ', bold) * size;
        int lines = 0, sinceBreak = 0;
        float widest = 0, lineWidth = 0, widthAtBreak = 0;
        bool hasBreak = false, breakIsSpace = false, lineHasChars = false, endsInNewline = false;
        var span = text.AsSpan();
        int i = 0;
        Rune.DecodeFromUtf16(span, out var rune, out int used);
        while (i < span.Length)
        {
            int c = rune.Value;
            i += used;
            int next = -1;
            if (i < span.Length)
            {
                Rune.DecodeFromUtf16(span[i..], out rune, out used);
                next = rune.Value;
            }
            endsInNewline = c == '\n';
            if (c == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lines++;
                lineWidth = 0;
                hasBreak = lineHasChars = false;
                continue;
            }
            float adv = m.Advance(c, bold) * size;
            if (lineWidth + adv > maxWidth && lineHasChars)
            {
                if (c == ' ')
                {
                    // The space that overflows ends the line and is dropped.
                    widest = MathF.Max(widest, lineWidth);
                    lines++;
                    lineWidth = 0;
                    hasBreak = lineHasChars = false;
                    continue;
                }
                lines++;
                if (hasBreak)
                {
                    widest = MathF.Max(widest, widthAtBreak - (breakIsSpace ? spaceAdv : 0));
                    lineWidth -= widthAtBreak;
                    lineHasChars = sinceBreak > 0;
                }
                else
                {
                    widest = MathF.Max(widest, lineWidth);
                    lineWidth = 0;
                    lineHasChars = false;
                }
                hasBreak = false;
            }
            lineWidth += adv;
            lineHasChars = true;
            sinceBreak++;
            if (CanBreakAfter(c, next))
            {
                hasBreak = true;
                breakIsSpace = c == ' ';
                widthAtBreak = lineWidth;
                sinceBreak = 0;
            }
        }
        if (lineHasChars || lines == 0 || endsInNewline)
        {
            widest = MathF.Max(widest, lineWidth);
            lines++;
        }
        return new Vector2(widest, size + (lines - 1) * size * lineSpacing);
    }
}
