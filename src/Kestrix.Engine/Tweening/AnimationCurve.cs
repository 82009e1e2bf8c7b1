/*
 * Shapes a tween's progress when a curve is set: Tween.Eased then calls Evaluate instead of an
 * Ease. The constructor sorts the keys by time, and Evaluate relies on that order to find its
 * segment.
 */
namespace Kestrix.Engine.Tweening;

/// <summary>A curve of keys evaluated with cubic Hermite segments; clamps outside the first and last key.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>
    /// The keys' tangents default to 0, so the curve leaves and arrives flat.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        // Stops at the second-last key, so keys[i + 1] exists.
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        // Tangents are slopes per unit of time, so dt scales them: Linear(0, 0, 2, 4) at t = 0.5
        // has u = 0.25 and gives 1.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
