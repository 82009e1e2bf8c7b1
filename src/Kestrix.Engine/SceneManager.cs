namespace Kestrix.Engine;

/// <summary>
/// A scene is a builder function. Loading destroys every object not kept across loads and runs the builder
/// again; static values survive. A load asked for during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    private static Action? _builder;
    private static Action? _pending;

    public static string ActiveSceneName { get; private set; } = "";
    public static int LoadCount { get; private set; }

    /// <summary>Raised after a scene's builder has run.</summary>
    public static event Action? SceneLoaded;

    /// <summary>Raised between the old scene's teardown and the new one's build: only what outlives scenes is left.</summary>
    public static event Action? SceneUnloaded;

    /// <summary>Loads <paramref name="builder"/> at the end of the current frame.</summary>
    public static void LoadScene(string name, Action builder)
    {
        _pending = builder;
        _pendingName = name;
    }

    private static string _pendingName = "";

    /// <summary>Reloads the active scene at the end of the current frame.</summary>
    public static void ReloadScene()
    {
        if (_builder == null) return;
        _pending = _builder;
        _pendingName = ActiveSceneName;
    }

    public static bool IsLoadPending => _pending != null;

    /// <summary>Unloads and builds at once (hosts at start-up, tests).</summary>
    public static void LoadNow(string name, Action builder)
    {
        _pending = null;
        Unload();
        if (LoadCount > 0) SceneUnloaded?.Invoke();
        _builder = builder;
        ActiveSceneName = name;
        using (Lifecycle.Batch()) builder();
        LoadCount++;
        SceneLoaded?.Invoke();
    }

    internal static void ProcessPending()
    {
        if (_pending == null) return;
        var b = _pending;
        LoadNow(_pendingName, b);
    }

    private static void Unload()
    {
        Lifecycle.FlushDestroys();
        var roots = Lifecycle.RootObjects.ToArray();
        foreach (var r in roots)
            if (!r._keepAcrossLoads) Lifecycle.DestroyGameObjectNow(r);
        UI.UiPointer.ForgetDestroyed();
        Tweening.Tweens.DropKilled();
    }

    static SceneManager() => StaticReset.Register(Reset);

    private static void Reset()
    {
        _builder = null;
        _pending = null;
        _pendingName = "";
        ActiveSceneName = "";
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
