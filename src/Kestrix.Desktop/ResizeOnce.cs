/*
 * Wraps a RaylibWindow and forwards the window calls to it, except that PollEvents also counts its
 * calls to trigger one resize and Dispose does nothing.
 */
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.UI;

namespace Kestrix.Desktop;

/// <summary>The window of a maintainer run that resizes itself once, after a few frames, to check resizing.</summary>
internal sealed class ResizeOnce : IWindow
{
    private readonly RaylibWindow _window;
    private readonly int _width, _height;
    private int _frames;

    public ResizeOnce(RaylibWindow window, int width, int height)
    {
        _window = window;
        _width = width;
        _height = height;
    }

    public bool ShouldClose => _window.ShouldClose;
    public int Width => _window.Width;
    public int Height => _window.Height;
    public bool IsFocused => _window.IsFocused;
    public bool IsMinimized => _window.IsMinimized;
    public float FrameTime => _window.FrameTime;

    public void PollEvents()
    {
        // Counts before comparing, so the tenth call resizes; the count then moves past 10 and the
        // test stops matching. The resize comes before that call's own polling.
        if (++_frames == 10) _window.Resize(_width, _height);
        _window.PollEvents();
    }

    public void Present() => _window.Present();
    public void Idle(float seconds) => _window.Idle(seconds);
    public void Minimize() => _window.Minimize();
    public void Restore() => _window.Restore();
    /// <summary>
    /// Disposing this wrapper leaves the wrapped window open, so whoever holds the RaylibWindow
    /// must dispose it.
    /// </summary>
    public void Dispose() { }
}
