using System.Numerics;

namespace Kestrix.Engine.Tweening;

/// <summary>
/// The tween library: makes tweens and sequences and updates every standalone one once a frame, after the
/// component updates. A tween made during a frame starts at that frame's tween update without advancing,
/// so its time counts from the next frame.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new(256);
    private static bool _holes;

    /// <summary>Standalone tweens and sequences alive: playing, or kept for a restart (nested ones are counted in their sequence).</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++) if (Active[i] != null && !Active[i]._killed) n++;
            return n;
        }
    }

    internal static T Register<T>(T t) where T : Tween
    {
        t._registered = true;
        Active.Add(t);
        return t;
    }

    internal static void Unregister(Tween t)
    {
        if (!t._registered) return;
        t._registered = false;
        int i = Active.IndexOf(t);
        if (i >= 0) { Active[i] = null!; _holes = true; }
    }

    public static Sequence Sequence() => Register(new Sequence());

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, static (a, b) => a - b));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, static (a, b) => a - b));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, static (a, b) => a - b));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(getter, setter, end, duration, static (a, b, t) => Color.Lerp(a, b, t), null, null));

    // Transform tweens ------------------------------------------------------

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tween TweenAnchorPos3D(this RectTransform t, Vector3 end, float duration) =>
        To(() => t.AnchoredPosition3D, v => t.AnchoredPosition3D = v, end, duration).SetTarget(t);

    /// <summary>Rotates to Euler angles (degrees), local or world, the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerEnd, float duration, bool local) =>
        Register(new RotationTween(t, Transform.FromEuler(eulerEnd), duration, local));

    // Kill ---------------------------------------------------------------------

    /// <summary>Kills every standalone tween whose target or id equals <paramref name="targetOrId"/>. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var t = Active[i];
            if (t == null || t._killed) continue;
            if (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills tweens targeting a component, or a transform or game object, that is going away.</summary>
    internal static void KillTarget(object c, bool complete)
    {
        if (Active.Count == 0) return;
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var t = Active[i];
            if (t == null || t._killed) continue;
            if (ReferenceEquals(t.Target, c) || ReferenceEquals(t.Id, c)) t.Kill(complete);
        }
    }

    /// <summary>Kills every tween that animates anything.</summary>
    public static void KillAll(bool complete = false)
    {
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            Active[i]?.Kill(complete);
        }
    }

    internal static void Update()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        int count = Active.Count; // tweens made during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t == null) continue;
            if (t._killed || (t._complete && t._autoKill))
            {
                Active[i] = null!;
                _holes = true;
                continue;
            }
            if (t._complete) continue; // kept for a restart
            bool first = !t._started;
            bool finished;
            try { finished = t.Advance(first ? 0 : (t._unscaled ? udt : dt)); }
            catch (Exception e)
            {
                // A getter, setter or callback that throws ends its tween, kept or not; the others play on.
                Storage.Log.Error($"tween of {t.Target?.ToString() ?? "nothing"} failed: {e.Message}", e);
                t._killed = true;
                continue;
            }
            // Finished: discarded by the library, unless it is kept for a restart.
            if (finished && t._autoKill) t._killed = true;
        }
        if (_holes) Compact();
    }

    /// <summary>Drops killed tweens now (a scene load): left for the next step, they keep their targets' scene alive.</summary>
    internal static void DropKilled() => Compact();

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var t = Active[r];
            if (t == null || t._killed) { if (t != null) t._registered = false; continue; }
            Active[w++] = t;
        }
        Active.RemoveRange(w, Active.Count - w);
        _holes = false;
    }

    static Tweens() => StaticReset.Register(Reset);

    private static void Reset()
    {
        Active.Clear();
        _holes = false;
    }
}
