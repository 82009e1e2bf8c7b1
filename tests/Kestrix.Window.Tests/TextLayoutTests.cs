/*
 * Checks how TextLayout breaks text, with a fixed advance per character in place of a font, so
 * each expected break is plain arithmetic; Lines turns the built line ranges back into strings to
 * compare.
 */
using Kestrix.Engine.Raylib;

namespace Kestrix.Window.Tests;

public sealed class TextLayoutTests
{
    // Latin 10 units a character, CJK 20: enough to see every break rule.
    private static float Advance(int c) => c >= 0x2E80 ? 20 : 10;

    /// <summary>
    /// Start and Count index the layout's code points, so the text is cut from those and not from
    /// the string.
    /// </summary>
    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Build(Advance, text, 10, width, wrap);
        return layout.Lines.Select(l => string.Concat(layout.Codepoints.Skip(l.Start).Take(l.Count).Select(char.ConvertFromUtf32))).ToArray();
    }

    /// <summary>
    /// Expected lines are joined by '|', so no sample may contain one. In "关卡完成。" at 85, four
    /// characters take 80 and the full stop would make 100; it may not open a line, so 成 moves down
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200, "hello world")]
    [InlineData("hello world", 60, "hello|world")]
    [InlineData("hello world", 55, "hello|world")]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("abcdefghij", 35, "abc|def|ghi|j")]
    [InlineData("关卡完成", 45, "关卡|完成")]
    [InlineData("选择并长按1块积木", 100, "选择并长按|1块积木")]
    [InlineData("Level 完成", 75, "Level|完成")]
    [InlineData("关卡完成。", 85, "关卡完|成。")]
    [InlineData("看视频，再加60秒", 75, "看视|频，再|加60秒")]
    [InlineData("在“商店”里", 75, "在“商|店”里")]
    [InlineData("a\nb", 200, "a|b")]
    [InlineData("hello ", 50, "hello")]
    [InlineData("", 100, "")]
    public void BreaksAtSpacesAndBetweenChineseCharacters(string text, float width, string expected)
    {
        // Splitting "" gives one empty string, so empty text must still yield one line.
        Assert.Equal(expected.Split('|'), Lines(text, width));
    }

    [Fact]
    public void WithoutWrapOnlyNewlinesBreak()
    {
        // A width of 10 holds a single letter, so any wrapping would show.
        Assert.Equal(new[] { "hello world", "again" }, Lines("hello world\nagain", 10, wrap: false));
    }

    [Fact]
    public void LineWidthsLeaveOutTheSpaceAtTheBreak()
    {
        var layout = new TextLayout();
        layout.Build(Advance, "hello world", 10, 60, true);
        Assert.Equal(new[] { 50f, 50f }, layout.Lines.Select(l => l.Width));
        // The first line counts 10 and the second adds 10 * 1.5, giving 25: spacing applies only
        // between lines.
        Assert.Equal(10 + 10 * 1.5f, layout.Size(1.5f).Y);
    }
}
