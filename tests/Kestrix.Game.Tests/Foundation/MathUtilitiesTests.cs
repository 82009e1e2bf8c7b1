/*
 * Pins down the number helpers (suffixes, rounding, angles, random draws, float arithmetic) and a
 * few engine-facing ones: material setters, CopyColor, event system clean-up and pixel read-back.
 * The number tests call static methods and compare results; the others build objects in the
 * harness, which is made without booting the game. Random draws are repeated and checked by range
 * or by the set of values seen, since no seed is set.
 */
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Tests.Support;
using FMath = Kestrix.Game.Foundation.Math;

namespace Kestrix.Game.Tests.Foundation;

[Collection(GameCollection.Name)]
public sealed class MathUtilitiesTests : IDisposable
{
    private readonly GameHarness _game = new(boot: false);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Declared out of numeric order and with gaps, so a draw by declaration order or by raw number
    /// would show.
    /// </summary>
    private enum Sparse { B = 7, A = 2, C = 40 }

    /// <summary>
    /// The last digit decides (21 gives st), except that 11, 12 and 113 take th. Zero and the
    /// negative cases take th too, even -22 with its final 2.
    /// </summary>
    [Theory]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(113, "th")]
    [InlineData(21, "st")]
    [InlineData(102, "nd")]
    [InlineData(33, "rd")]
    [InlineData(0, "th")]
    [InlineData(-1, "th")]
    [InlineData(-22, "th")]
    public void PositionGivesTheEnglishOrdinalSuffix(int value, string suffix) => Assert.Equal(suffix, FMath.Position(value));

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(-2.5, -2)]
    [InlineData(-3.5, -4)]
    [InlineData(2.6, 3)]
    public void RoundGoesHalfwayToTheEvenNeighbour(double value, float expected) => Assert.Equal(expected, FMath.Round(value));

    /// <summary>
    /// Only the high side is folded: 190 becomes 190 - 360 = -170, 180 stays, and -270 comes back
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-270f, -270f)]
    [InlineData(720f, 0f)]
    public void WrapAngle(float angle, float expected) => Assert.Equal(expected, FMath.WrapAngle(angle));

    /// <summary>
    /// The negative cases follow angle % 360 + 360: -450 leaves -90 and gives 270, while -360
    /// leaves 0 and gives 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-360f, 360f)]
    [InlineData(-450f, 270f)]
    [InlineData(45f, 45f)]
    public void UnwrapAngle(float angle, float expected) => Assert.Equal(expected, FMath.UnwrapAngle(angle));

    /// <summary>
    /// At most two decimals are kept and trailing zeros dropped: 1234567 is 1.23M, 1500 is 1.5K.
    /// Values below 1000 are printed whole.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(0L, "0")]
    [InlineData(1000L, "1K")]
    [InlineData(1500L, "1.5K")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(2500000000L, "2.5B")]
    [InlineData(-5L, "-5")]
    public void NumberFormatShortensWithASuffix(long money, string text) => Assert.Equal(text, NumberHelper.numberFormat(money));

    [Fact]
    public void RandomDrawsStayInTheirRanges()
    {
        var steps = new HashSet<int>();
        var ints = new HashSet<int>();
        // With 500 draws, missing one of three values has a chance of about (2/3)^500, so the set
        // comparisons below are stable.
        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(5, FMath.Random(5, 5));
            steps.Add(FMath.Random(0, 10, 5));
            ints.Add(FMath.Random(1, 3));
            float f = FMath.Random(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            // The upper end is included, so computing it as max + 1 would overflow here.
            Assert.InRange(FMath.Random(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        }
        // The stepped form leaves out its upper end: 10 is not drawn, although Random(1, 3) does
        // give 3.
        Assert.Equal(new[] { 0, 5 }, steps.OrderBy(x => x));
        Assert.Equal(new[] { 1, 2, 3 }, ints.OrderBy(x => x));
        // A step of 0 gives 0, outside the range 3 to 9, instead of a division by zero.
        Assert.Equal(0, FMath.Random(3, 9, 0));
        Assert.Equal(15, FMath.Random(15, 17, 5)); // both ends give k = 3
    }

    [Fact]
    public void RealStepDrawsScaleAUniformDrawAndAreNotRoundedToTheStep()
    {
        bool offStep = false;
        for (int i = 0; i < 200; i++)
        {
            double d = FMath.Random(0.0, 10.0, 5.0);
            float f = FMath.Random(2f, 4f, 0.5f);
            Assert.InRange(d, 0.0, 10.0);
            Assert.InRange(f, 2f, 4f);
            // One draw that is no multiple of 5 is enough to show that the step does not round the
            // result.
            offStep |= d % 5.0 != 0;
        }
        Assert.True(offStep);
        // A step of 0 gives 0 in the real forms too, rather than the NaN of 0 · (x / 0).
        Assert.Equal(0.0, FMath.Random(1.0, 2.0, 0.0));
        Assert.Equal(0f, FMath.Random(1f, 2f, 0f));
    }

    [Fact]
    public void RandomEnumDrawsFromTheAscendingValuesFromAnIndexOn()
    {
        var seen = new HashSet<Sparse>();
        // The argument is an index into the values sorted by number: A = 2 is index 0, so drawing
        // from 1 on leaves B and C.
        for (int i = 0; i < 200; i++) seen.Add(FMath.Random<Sparse>(1));
        Assert.Equal(new[] { Sparse.B, Sparse.C }, seen.OrderBy(x => (int)x));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void ProbablyAtTheEnds(int percent, bool always)
    {
        // Repeated because a wrong comparison at either end would fail only on some draws.
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(always, FMath.Probably(percent));
            Assert.Equal(always ? 1 : -1, FMath.Chance(percent));
        }
    }

    [Fact]
    public void ArithmeticAtFloatPrecision()
    {
        Assert.Equal(5, FMath.Range(9, 0, 5));
        Assert.Equal(3, FMath.Range(1, 3, 2)); // the lower bound is compared first
        Assert.Equal(7.5f, FMath.Lerp(5, 10, 0.5));
        // The fraction is clamped to 1, so 3 gives the end value and does not overshoot.
        Assert.Equal(10f, FMath.Lerp(5, 10, 3));
        // The arguments pass through float, so the result is 0.1 at float precision, which differs
        // from the double 0.1.
        Assert.Equal((double)(float)0.1, FMath.Max(0.1, 0.05));
        Assert.Equal(MathF.PI / 2, FMath.Atan2(1, 0), 5);
        Assert.Equal(0f, FMath.Atan2(0, 1), 5);
        // 4 · 5 / 2 = 10, and the inverse leads from 10 back to 4.
        Assert.Equal(10f, FMath.GetTriangle(4));
        Assert.Equal(4f, FMath.InverceTriangle(FMath.GetTriangle(4)), 4);
        Assert.Equal(57.29578f, FMath.Rad2Deg(1));
    }

    [Fact]
    public void MaterialSettersWriteTheirProperties()
    {
        var m = new Material();
        // The one-argument form writes _Tint and forces alpha to 1; SetCustomColor below writes
        // _Color and keeps the alpha given.
        m.SetColor(new Color(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), m.GetColor("_Tint"));
        m.SetCustomColor(new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.GetColor("_Color"));
        m.SetEmissionColor(Color.White);
        // Both emission setters run before either property is read, so one overwriting the other
        // would be noticed.
        m.SetEmissionColorCustom(Color.Black);
        m.SetWindSpeed(2, 3);
        m.SetOutlineWidth(0.25f);
        Assert.Equal(Color.White, m.GetColor("_Emission"));
        Assert.Equal(Color.Black, m.GetColor("_EmissionColor"));
        Assert.Equal(2f, m.GetFloat("_WindSpeed"));
        Assert.Equal(3f, m.GetFloat("_WindFrequency"));
        Assert.Equal(0.25f, m.GetFloat("_Outline"));
    }

    [Fact]
    public void CopyColorMovesTintIntoColor()
    {
        var go = new GameObject("Painted");
        var material = new Material();
        material.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 1));
        go.AddComponent<MeshRenderer>().Material = material;
        var copy = go.AddComponent<CopyColor>();
        // GetColors must come first: it reads _Tint into colors, and SetColors then writes that
        // list to _Color.
        copy.GetColors();
        Assert.Equal(new[] { new Color(0.1f, 0.2f, 0.3f, 1) }, copy.colors);
        copy.SetColors();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), material.GetColor("_Color"));
    }

    [Fact]
    public void EventSystemDetectKeepsOnlyItsOwnEventSystem()
    {
        var keep = new GameObject("EventSystem").AddComponent<EventSystem>();
        var extra = new GameObject("EventSystem (1)").AddComponent<EventSystem>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<EventSystem>();
        // An inactive object has to be found as well, so the search cannot be limited to active
        // ones.
        hidden.SetActive(false);
        var detect = new GameObject("Detect").AddComponent<EventSystemDetect>();
        detect.eventSystem = keep;
        _game.Host.Step();
        Assert.True(extra != null); // nothing happens by itself
        detect.FindEventSystem();
        _game.Host.Step();
        Assert.True(keep != null);
        // The variable still holds a reference; == null is true because the engine's operator
        // treats a destroyed object as null. Assert.Null looks at the reference and would fail.
        Assert.True(extra == null);
        Assert.True(hidden == null);
    }

    private sealed class PatternBackend : IRenderBackend
    {
        public int DrawCalls => 0;
        public void RenderFrame() { }
        public bool ReadPixels(RenderTexture source, out byte[] rgba)
        {
            rgba = new byte[source.Width * source.Height * 4];
            // Each byte holds its own index; a 4 x 3 texture has 48 bytes, so no value wraps at
            // 256.
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)i;
            return true;
        }
        public bool SaveScreenshot(string path) => false;
        public void ReleaseRenderTexture(RenderTexture rt) { }
    }

    [Fact]
    public void GetRTPixelsCopiesTheRenderTextureIntoANewTexture()
    {
        Renderer.Backend = new PatternBackend();
        var rt = new RenderTexture(4, 3);
        var a = ExampleClass.GetRTPixels(rt);
        var b = ExampleClass.GetRTPixels(rt);
        Assert.Equal((4, 3), (a.Width, a.Height));
        // Pixel (1, 0) is bytes 4 to 7. Rows turned upside down would give bytes 36 to 39 instead.
        Assert.Equal(new Color(4 / 255f, 5 / 255f, 6 / 255f, 7 / 255f), a.GetPixel(1, 0));
        Assert.NotSame(a, b);
    }
}
