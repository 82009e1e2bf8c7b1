using Kestrix.Engine;

namespace Kestrix.Game.Foundation;

/// <summary>
/// Random and arithmetic helpers. Every uniform draw comes from the engine's seeded generator, so a seeded run
/// replays; the double forms of the comparisons work at 32-bit float precision.
/// </summary>
public static class Math
{
    public static float Random(float min, float max) => min + (max - min) * (float)Rng.NextDouble();

    public static double Random(double min, double max) => min + (max - min) * Rng.NextDouble();

    /// <summary>A whole number in [min, max], both ends included.</summary>
    public static int Random(int min, int max)
    {
        if (max <= min) return min;
        long span = (long)max - min + 1;
        return (int)(min + (long)System.Math.Floor(Rng.NextDouble() * span));
    }

    /// <summary>step · k with k in [min / step, max / step), the divisions truncating; a step of 0 gives 0.</summary>
    public static int Random(int min, int max, int step)
    {
        if (step == 0) return 0;
        int lo = min / step, hi = max / step;
        if (hi <= lo) return step * lo;
        return step * (lo + (int)System.Math.Floor(Rng.NextDouble() * ((long)hi - lo)));
    }

    /// <summary>step · u with u uniform in [min / step, max / step]; not forced onto multiples of step.</summary>
    // A step of 0 gives 0, as in the whole-number form, instead of the NaN that 0 · (x / 0) would be.
    public static double Random(double min, double max, double step) =>
        step == 0 ? 0 : step * Random(min / step, max / step);

    public static float Random(float min, float max, float step) =>
        step == 0 ? 0 : step * Random(min / step, max / step);

    /// <summary>One of the enumeration's declared values in ascending order, at an index from <paramref name="min"/> to the last.</summary>
    public static T Random<T>(int min) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values, static (a, b) => Convert.ToInt64(a, System.Globalization.CultureInfo.InvariantCulture)
            .CompareTo(Convert.ToInt64(b, System.Globalization.CultureInfo.InvariantCulture)));
        return values[Random(min, values.Length - 1)];
    }

    /// <summary>True <paramref name="value"/> per cent of the time.</summary>
    public static bool Probably(int value) => Random(1, 100) <= value;

    public static bool Probably() => Random(1, 100) <= 50;

    public static bool Probably(double value) => Random(0.001, 100.0) <= value;

    /// <summary>1 <paramref name="value"/> per cent of the time, otherwise −1.</summary>
    public static int Chance(double value) => Random(0.001, 100.0) <= value ? 1 : -1;

    public static int Abs(int value) => System.Math.Abs(value);
    public static float Abs(float value) => MathF.Abs(value);
    public static double Abs(double value) => MathF.Abs((float)value);

    public static int Max(int min, int max) => System.Math.Max(min, max);
    public static float Max(float min, float max) => MathF.Max(min, max);
    public static double Max(double min, double max) => MathF.Max((float)min, (float)max);

    public static int Min(int min, int max) => System.Math.Min(min, max);
    public static float Min(float min, float max) => MathF.Min(min, max);
    public static double Min(double min, double max) => MathF.Min((float)min, (float)max);

    /// <summary><paramref name="num"/> limited to [min, max]; the lower bound is compared first.</summary>
    public static int Range(int num, int min, int max) => num < min ? min : num > max ? max : num;
    public static float Range(float num, float min, float max) => num < min ? min : num > max ? max : num;
    public static double Range(double num, double min, double max) => Range((float)num, (float)min, (float)max);

    public static float Cos(double value) => MathF.Cos((float)value);
    public static float Sin(double value) => MathF.Sin((float)value);
    public static float Pow(double value, double pow) => MathF.Pow((float)value, (float)pow);
    public static float Floor(double value) => MathF.Floor((float)value);

    /// <summary>The angle in radians whose tangent is x / y (x is the first argument of the two-argument arc tangent).</summary>
    public static float Atan2(double x, double y) => MathF.Atan2((float)x, (float)y);

    public static float Rad2Deg(double value) => (float)value * 57.29578f;
    public static float Deg2Rad(double value) => (float)value * 0.017453292f;

    public static float Lerp(double min, double max, double value)
    {
        float t = Range((float)value, 0f, 1f);
        return (float)min + ((float)max - (float)min) * t;
    }

    /// <summary>Nearest whole number; halfway goes to the even neighbour (2.5 → 2, −3.5 → −4).</summary>
    public static float Round(double value) => MathF.Round((float)value, MidpointRounding.ToEven);

    /// <summary>The angle in (−360, 180]: the remainder keeps the sign of the angle, above 180 wraps down (−270 stays −270).</summary>
    public static float WrapAngle(float angle)
    {
        float a = angle % 360f;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A negative angle as 360 minus the remainder of its size (−90 → 270, −360 → 360).</summary>
    public static float UnwrapAngle(float angle) => angle >= 0 ? angle : 360f - (-angle % 360f);

    /// <summary>The English ordinal suffix of <paramref name="value"/>.</summary>
    public static string Position(int value)
    {
        if (value / 10 % 10 == 1) return "th";
        return (value % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    public static float GetTriangle(float n) => n * 0.5f * (n + 1);

    /// <summary>The inverse of <see cref="GetTriangle"/>.</summary>
    public static float InverceTriangle(float n) => MathF.Sqrt(2 * n + 0.25f) - 0.5f;
}
