namespace Kestrix.Engine.Physics;

/// <summary>Steps the physics world at a fixed 60 Hz inside the frame.</summary>
public static partial class PhysicsLoop
{
    private static float _accumulator;

    /// <summary>Hook the physics world installs; called once per fixed step.</summary>
    public static Action<float>? FixedStep { get; set; }

    internal static void Advance(float scaledDelta)
    {
        if (FixedStep == null) return;
        _accumulator += scaledDelta;
        int guard = 0;
        while (_accumulator >= Time.FixedDeltaTime - 1e-6f && guard++ < 6)
        {
            _accumulator -= Time.FixedDeltaTime;
            FixedStep(Time.FixedDeltaTime);
        }
        if (guard >= 6) _accumulator = 0;
    }

    static PhysicsLoop() => StaticReset.Register(Reset);

    private static void Reset() => _accumulator = 0;
}
