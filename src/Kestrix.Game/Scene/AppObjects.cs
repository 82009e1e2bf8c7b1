using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Game.Services;

namespace Kestrix.Game.Scene;

/// <summary>
/// What the first scene of a process carries and every later one finds already there: the start-up object
/// with its screen fader, and the app-wide managers. All of them survive scene loads.
/// </summary>
public static class AppObjects
{
    private static bool _built;

    /// <summary>The kept screen fader (null until built): it veils the screen before a reload and clears after.</summary>
    public static ScreenFader? Fader { get; private set; }

    static AppObjects() => StaticReset.Register(static () =>
    {
        _built = false;
        Fader = null;
    });

    /// <summary>Builds them once per process; later scene builds leave them be.</summary>
    public static void Build()
    {
        if (_built) return;
        _built = true;
        var fader = ScreenFader.Create();
        Fader = fader;
        var init = new GameObject("Init");
        EngineObject.DontDestroyOnLoad(init);
        init.AddComponent<Init>().fader = fader;
        Kept<NotificationsManager>("NotificationsManager");
        Kept<ApplicationManager>("ApplicationManager");
        Kept<SoundManager>("SoundManager");
        Kept<VibrationManager>("VibrationManager");
    }

    private static void Kept<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
