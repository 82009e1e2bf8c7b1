namespace Kestrix.Engine.Hosting;

/// <summary>
/// A window for tests of the frame loop: focus and minimised state follow a script by frame, and the test may
/// act at the start of any frame. It never closes by itself and runs at a fixed 60 Hz. <see cref="Minimize"/> and
/// <see cref="Restore"/> take over from the script until the other one is called.
/// </summary>
public sealed class ScriptedWindow : IWindow
{
    public int Frame { get; private set; }
    public Func<int, bool> Focused { get; set; } = _ => true;
    public Func<int, bool> Minimized { get; set; } = _ => false;
    /// <summary>Frames ended by <see cref="Idle"/> (nothing drawn) and by <see cref="Present"/>.</summary>
    public int IdleFrames { get; private set; }
    public int PresentedFrames { get; private set; }
    private bool? _minimizedByCall;
    /// <summary>Runs as the frame's events are polled, with the frame number.</summary>
    public Action<int>? AtFrame { get; set; }
    public bool ShouldClose => false;
    public int Width => 540;
    public int Height => 960;
    public bool IsFocused => Focused(Frame);
    public bool IsMinimized => _minimizedByCall ?? Minimized(Frame);
    public float FrameTime => 1f / 60f;
    public void PollEvents() => AtFrame?.Invoke(Frame);
    public void Present()
    {
        PresentedFrames++;
        Frame++;
    }

    public void Idle(float seconds)
    {
        IdleFrames++;
        Frame++;
    }

    public void Minimize() => _minimizedByCall = true;
    public void Restore() => _minimizedByCall = false;
    public void Dispose() { }
}
