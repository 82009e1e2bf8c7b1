namespace Kestrix.Engine.Hosting;

/// <summary>
/// A window for tests of the frame loop: focus and minimised state follow a script by frame, and the test may
/// act at the start of any frame. It never closes by itself and runs at a fixed 60 Hz.
/// </summary>
public sealed class ScriptedWindow : IWindow
{
    public int Frame { get; private set; }
    public Func<int, bool> Focused { get; set; } = _ => true;
    public Func<int, bool> Minimized { get; set; } = _ => false;
    /// <summary>Runs as the frame's events are polled, with the frame number.</summary>
    public Action<int>? AtFrame { get; set; }
    public bool ShouldClose => false;
    public int Width => 540;
    public int Height => 960;
    public bool IsFocused => Focused(Frame);
    public bool IsMinimized => Minimized(Frame);
    public float FrameTime => 1f / 60f;
    public void PollEvents() => AtFrame?.Invoke(Frame);
    public void Present() => Frame++;
    public void Dispose() { }
}

/// <summary>No input device: the finger moves only when a test moves it.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll() { }
}
