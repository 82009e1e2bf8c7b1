using Kestrix.Engine.Audio;
using Kestrix.Engine.Input;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Hosting;

/// <summary>
/// One frame, in order: time, finger (UI first, then the 3D layer), Start of new components, fixed physics
/// steps, Update, routines, timers, tweens, LateUpdate; then at the end of the frame deferred destroys, a
/// pending scene load, the preference save, and the UI layout pass if anything changed.
/// </summary>
public static class EngineLoop
{
    /// <summary>Called after the finger has been processed and before Start/Update: the touch-selection layer hooks in here.</summary>
    public static event Action? AfterInput;

    /// <summary>Called at the very end of each frame.</summary>
    public static event Action? FrameEnded;

    static EngineLoop() => StaticReset.Register(static () =>
    {
        AfterInput = null;
        FrameEnded = null;
    });

    public static void Tick(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Keyboard.Process();
        FileDrops.Process();
        Finger.Process();
        AfterInput?.Invoke();
        Lifecycle.RunStarts();
        PhysicsLoop.Advance(Time.DeltaTime);
        Lifecycle.RunUpdates();
        Routines.Tick();
        Timers.Tick();
        Tweens.Update();
        Lifecycle.RunLateUpdates();
        AudioPlayer.Backend.Update();
        EndFrame();
        UiLayout.Update();
    }

    private static void EndFrame()
    {
        Lifecycle.FlushDestroys();
        SceneManager.ProcessPending();
        Lifecycle.FlushDestroys();
        DataFolder.Watch();
        Prefs.Save();
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// The app went to the background (true: the window was minimised) or came back (false). While away game
    /// time is held (<see cref="Application.BackgroundPause"/>) and the music waits where it was; the finger is
    /// let go and the preferences saved.
    /// </summary>
    public static void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        if (paused)
        {
            Finger.Cancel();
            Time.Pause(Application.BackgroundPause);
            AudioPlayer.PauseMusic(true);
        }
        else
        {
            // Resumed before the game hears of it, so what it starts on return (an ad) finds time running.
            Time.Resume(Application.BackgroundPause);
            AudioPlayer.PauseMusic(false);
        }
        Lifecycle.Broadcast(c => c.InvokeApplicationPause(paused));
        if (paused) Prefs.Save();
    }

    /// <summary>The window lost (false) or regained (true) the focus; a lost focus lets go of the finger and saves.</summary>
    public static void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        if (!focused) Finger.Cancel();
        Lifecycle.Broadcast(c => c.InvokeApplicationFocus(focused));
        if (!focused) Prefs.Save();
    }

    /// <summary>Quit notification and the last save.</summary>
    public static void Shutdown()
    {
        Lifecycle.Broadcast(c => c.InvokeApplicationQuit());
        DataFolder.Watch(now: true);
        Prefs.Save();
    }

    /// <summary>Live root objects (diagnostics, tests).</summary>
    public static IReadOnlyList<GameObject> Roots => Lifecycle.RootObjects;
}
