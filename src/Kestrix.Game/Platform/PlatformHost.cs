using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>
/// The scene object that drives the desktop stand-ins: it runs main-thread continuations and ticks each
/// stand-in once per frame on unscaled time, and passes pause and quit on so buffers reach the disk.
/// </summary>
public sealed class PlatformHost : Component
{
    private static PlatformHost? _instance;
    private static readonly List<IPlatformTickable> Tickables = new();
    private static readonly List<IPlatformTickable> Buffer = new();

    static PlatformHost() => StaticReset.Register(Reset);

    /// <summary>Creates the host object on first use; it survives scene loads.</summary>
    public static PlatformHost Ensure()
    {
        if (_instance != null) return _instance;
        var go = new GameObject("PlatformServices");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<PlatformHost>();
        return _instance;
    }

    public static void Add(IPlatformTickable tickable)
    {
        Ensure();
        if (!Tickables.Contains(tickable)) Tickables.Add(tickable);
    }

    public static void Remove(IPlatformTickable tickable) => Tickables.Remove(tickable);

    protected override void Update()
    {
        MainThread.Drain();
        Buffer.Clear();
        Buffer.AddRange(Tickables);
        foreach (var t in Buffer) t.Tick(Time.UnscaledDeltaTime);
        Buffer.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        foreach (var t in Tickables.ToArray()) t.OnPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        foreach (var t in Tickables.ToArray()) t.OnQuit();
    }

    internal static void Reset()
    {
        _instance = null;
        Tickables.Clear();
        Buffer.Clear();
    }
}
