namespace Kestrix.Engine;

/// <summary>Frame time. Only the engine loop steps it, so a headless host controls time completely.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (unscaled delta times <see cref="TimeScale"/>).</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float GameTime { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Fixed step of physics.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // A long stall (debugger, window drag) must not fast-forward the game.
        if (unscaledDelta > 0.1f) unscaledDelta = 0.1f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = GameTime = UnscaledTime = 0;
        FrameCount = 0;
    }
}
