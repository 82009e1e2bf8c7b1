namespace Kestrix.Engine.Timing;

/// <summary>
/// Frame time. Only the engine loop steps it, so a headless host controls time completely.
/// Game time stops while anybody holds a pause: each holder (an ad, a popup, the platform) pauses and resumes
/// for itself, so one of them can never restart time another has stopped.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static readonly List<object> Holders = new();

    static Time() => StaticReset.Register(Reset);

    /// <summary>Seconds of game time this frame (unscaled delta times <see cref="EffectiveScale"/>).</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float GameTime { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Fixed step of physics.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>The base speed of game time (1 by default); pauses are held with <see cref="Pause"/>, not written here.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>The scale game time runs at: 0 while anybody holds a pause, else <see cref="TimeScale"/>.</summary>
    public static float EffectiveScale => Holders.Count > 0 ? 0f : _timeScale;

    /// <summary>True while at least one owner holds a pause.</summary>
    public static bool IsPaused => Holders.Count > 0;

    /// <summary>Who holds a pause now, in the order they paused (diagnostics, tests).</summary>
    public static IReadOnlyList<object> PauseOwners => Holders;

    /// <summary>
    /// Stops game time on behalf of <paramref name="owner"/> until the same owner resumes. Owners are compared
    /// by reference; a second pause by the same owner is the same hold. An engine object (component or game
    /// object) that is destroyed while holding lets go at the next frame, so a screen that vanishes with its
    /// scene cannot freeze the game; any other owner holds until it resumes. Returns false when it already held.
    /// </summary>
    public static bool Pause(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (IsPausedBy(owner)) return false;
        Holders.Add(owner);
        return true;
    }

    /// <summary>Ends <paramref name="owner"/>'s hold; time runs again once nobody holds. False when it held none.</summary>
    public static bool Resume(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (int i = 0; i < Holders.Count; i++)
        {
            if (!ReferenceEquals(Holders[i], owner)) continue;
            Holders.RemoveAt(i);
            return true;
        }
        return false;
    }

    public static bool IsPausedBy(object owner)
    {
        for (int i = 0; i < Holders.Count; i++)
            if (ReferenceEquals(Holders[i], owner)) return true;
        return false;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // A long stall (debugger, window drag) must not fast-forward the game.
        if (unscaledDelta > 0.1f) unscaledDelta = 0.1f;
        DropDestroyedHolders();
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * EffectiveScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
    }

    private static void DropDestroyedHolders()
    {
        for (int i = Holders.Count - 1; i >= 0; i--)
        {
            if (Holders[i] is not EngineObject { IsDestroyed: true } gone) continue;
            Holders.RemoveAt(i);
            Storage.Log.Info($"time pause of {gone} ended: it was destroyed");
        }
    }

    private static void Reset()
    {
        _timeScale = 1f;
        Holders.Clear();
        DeltaTime = UnscaledDeltaTime = GameTime = UnscaledTime = 0;
        FrameCount = 0;
    }
}
