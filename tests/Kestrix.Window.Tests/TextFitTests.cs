#pragma warning disable RS0030 // The font's advances are read with raylib's own loader, as the back end reads them.
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game;
using Kestrix.Game.Data;
using Kestrix.Game.Screens;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// Every text of every screen and popup fits its element, in both languages, at both window sizes: broken into
/// lines by the renderer's own <see cref="TextLayout"/> with the shipped font's own advances (read by raylib's
/// font loader, no window needed), its block is no wider and no taller than the element and lies on the canvas.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class TextFitTests
{
    private readonly ITestOutputHelper _output;

    public TextFitTests(ITestOutputHelper output) => _output = output;

    /// <summary>The UI font's advances as the renderer reads them: raylib's glyph data at the atlas size.</summary>
    private sealed unsafe class ShippedFont : ITextMeasure, IDisposable
    {
        private readonly Font _regular, _bold;
        public float LineHeightPerEm { get; }

        public ShippedFont(string content)
        {
            int[] codepoints = FontLibrary.ReadCovered(Path.Combine(content, FontLibrary.UiCoveredFile));
            byte[] regular = File.ReadAllBytes(Path.Combine(content, FontLibrary.UiFontFile));
            LineHeightPerEm = FontLibrary.LineHeightPerEm(regular);
            _regular = Load(regular, codepoints);
            _bold = Load(File.ReadAllBytes(Path.Combine(content, FontLibrary.UiBoldFontFile)), codepoints);
        }

        private static Font Load(byte[] bytes, int[] codepoints)
        {
            fixed (byte* b = bytes)
            fixed (int* c = codepoints)
            {
                var glyphs = Raylib.LoadFontData(b, bytes.Length, FontLibrary.AtlasSize, c, codepoints.Length, FontType.Default);
                Assert.True(glyphs != null, "raylib could not read the UI font");
                return new Font { BaseSize = FontLibrary.AtlasSize, GlyphCount = codepoints.Length, Glyphs = glyphs };
            }
        }

        public Font For(bool bold) => bold ? _bold : _regular;

        public float Advance(int codepoint, bool bold)
        {
            var f = For(bold);
            return TextLayout.Advance(f, codepoint) / f.BaseSize;
        }

        public void Dispose()
        {
            Raylib.UnloadFontData(_regular.Glyphs, _regular.GlyphCount);
            Raylib.UnloadFontData(_bold.Glyphs, _bold.GlyphCount);
        }
    }

    public static TheoryData<int, Language> Cases => new()
    {
        { 540, Language.English }, { 540, Language.Chinese }, { 1080, Language.English }, { 1080, Language.Chinese },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextFitsItsElement(int width, Language language)
    {
        string content = Path.Combine(Executable.RepoRoot, "content");
        using var font = new ShippedFont(content);
        var faults = new List<string>();
        int checkedTexts = 0;
        foreach (string screen in ScreenPreview.Names.Prepend("home"))
        {
            string data = Path.Combine(Path.GetTempPath(), "kestrix-fit-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = new HeadlessHost(data, content, width: width, height: width * 16 / 9);
                TextMetrics.Measurer = font;
                // Past the first level's lesson, which holds the countdown the other screens wait for.
                if (screen is not ("game" or "tap-to-continue" or "lesson-hold"))
                {
                    Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
                    Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
                    Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
                    Prefs.SetInt(StoredKeys.CurrentLevelKey, 7);
                }
                GameBoot.Start(new GameOptions { Open = screen == "home" ? null : screen, SystemLanguage = language });
                host.StepSeconds(8);
                UiLayout.Update();
                checkedTexts += Check(font, screen, faults);
            }
            finally
            {
                TextMetrics.Measurer = null;
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        _output.WriteLine($"{checkedTexts} texts checked");
        Assert.True(checkedTexts > 100, $"only {checkedTexts} texts were on screen");
        Assert.True(faults.Count == 0, $"{width}x{width * 16 / 9}, {Languages.Code(language)}: texts that do not fit:\n" + string.Join('\n', faults.Distinct()));
    }

    private static int Check(ShippedFont font, string screen, List<string> faults)
    {
        var texts = new List<UiText>();
        foreach (var root in EngineLoop.Roots) root.GetComponentsInChildren(texts);
        int n = 0;
        var layout = new TextLayout();
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.Text) || !t.GameObject.ActiveInHierarchy) continue;
            n++;
            var rt = t.RectTransform!;
            var box = rt.Size;
            float size = t.FontSize * font.LineHeightPerEm;
            var f = font.For(t.Bold);
            float scale = size / f.BaseSize;
            layout.Build(c => TextLayout.Advance(f, c) * scale, t.Text, size, box.X, t.WordWrap);
            var need = layout.Size(t.LineSpacing);
            string where = $"{screen}: {PathOf(t)} \"{t.Text.Replace("\n", "\\n")}\"";
            // One line may stand taller than a slim element (its line height has room above and below the
            // letters); more lines than the element holds, or a line wider than it, do not fit.
            bool tooTall = layout.Lines.Count > 1 && need.Y > box.Y + 0.5f;
            if (BrokenWord(layout) is { } word) faults.Add($"{where}: breaks inside the word \"{word}\" at a width of {box.X:0}");
            if (need.X > box.X + 0.5f || tooTall)
                faults.Add($"{where}: needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0} ({layout.Lines.Count} line(s))");
            // A list's rows scroll out of sight under its mask.
            if (t.GetComponentInParent<UiScrollView>() == null && OffCanvas(rt, need) is { } off) faults.Add($"{where}: {off}");
            if (rt.Parent is RectTransform parent && parent.GameObject.GetComponent<Canvas>() == null && Outside(rt, need, parent) is { } spill)
                faults.Add($"{where}: {spill}");
        }
        return n;
    }

    /// <summary>A line that ends inside a word (no space there, letters on both sides, not Chinese): the word did not fit.</summary>
    private static string? BrokenWord(TextLayout layout)
    {
        static bool Latin(int c) => c < 0x2E80 && (char.IsLetterOrDigit((char)c) || c is '\'' or '!' or '?');
        var cps = layout.Codepoints;
        for (int i = 0; i + 1 < layout.Lines.Count; i++)
        {
            var (start, count, _) = layout.Lines[i];
            int end = start + count;
            if (count == 0 || end >= layout.CodepointCount || layout.Lines[i + 1].Start != end) continue;
            if (Latin(cps[end - 1]) && Latin(cps[end]))
            {
                int a = end, b = end;
                while (a > 0 && Latin(cps[a - 1])) a--;
                while (b < layout.CodepointCount && Latin(cps[b])) b++;
                return string.Concat(cps[a..b].Select(char.ConvertFromUtf32));
            }
        }
        return null;
    }

    /// <summary>The drawn block, centred in its element as most texts are, must lie on its canvas.</summary>
    private static string? OffCanvas(RectTransform rt, Vector2 need)
    {
        Kestrix.Engine.Transform? t = rt;
        while (t != null && t.GameObject.GetComponent<Canvas>() == null) t = t.Parent;
        return t is RectTransform canvas && Outside(rt, need, canvas) is { } off ? "off the canvas: " + off : null;
    }

    /// <summary>Where the drawn block (centred in <paramref name="rt"/>, <paramref name="need"/> large) leaves <paramref name="box"/>, or null.</summary>
    private static string? Outside(RectTransform rt, Vector2 need, RectTransform box)
    {
        var (bMin, bSize) = box.Rect;
        Vector2 p = box.LocalToCanvas(bMin), q = box.LocalToCanvas(bMin + bSize);
        Vector2 lo = Vector2.Min(p, q), hi = Vector2.Max(p, q);
        var (min, size) = rt.Rect;
        // Only the width a line needs can run out of the box; a single line's height is checked above.
        var block = new Vector2(need.X, Math.Min(need.Y, size.Y));
        Vector2 centre = min + size / 2;
        Vector2 a = rt.LocalToCanvas(centre - block / 2), b = rt.LocalToCanvas(centre + block / 2);
        Vector2 tmin = Vector2.Min(a, b), tmax = Vector2.Max(a, b);
        const float slack = 1f;
        if (tmin.X >= lo.X - slack && tmax.X <= hi.X + slack && tmin.Y >= lo.Y - slack && tmax.Y <= hi.Y + slack) return null;
        return $"the text spans {tmin.X:0}..{tmax.X:0} x {tmin.Y:0}..{tmax.Y:0}, {box.GameObject.Name} {lo.X:0}..{hi.X:0} x {lo.Y:0}..{hi.Y:0}";
    }

    private static string PathOf(UiText t)
    {
        var names = new List<string>();
        for (var tr = t.Transform; tr != null; tr = tr.Parent) names.Add(tr.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>Tests that run the game's statics inside the test process, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "in-process game";
}
