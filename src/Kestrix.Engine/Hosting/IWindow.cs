namespace Kestrix.Engine.Hosting;

/// <summary>A native window the game loop runs in.</summary>
public interface IWindow : IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    /// <summary>Seconds since the previous frame, measured by the window's clock.</summary>
    float FrameTime { get; }
    /// <summary>Handles window events (resize, F11) before the frame.</summary>
    void PollEvents();
    /// <summary>Presents the frame and waits for the frame-rate target.</summary>
    void Present();
    /// <summary>
    /// Ends a frame that drew nothing (the window is minimised): sleeps about <paramref name="seconds"/> instead
    /// of presenting, and reads the window's events.
    /// </summary>
    void Idle(float seconds);
    /// <summary>Minimises the window, where the desktop allows (a bare X server has no one to do it).</summary>
    void Minimize();
    /// <summary>Brings a minimised window back.</summary>
    void Restore();
}
