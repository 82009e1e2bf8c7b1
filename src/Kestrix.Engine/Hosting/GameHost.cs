using System.Diagnostics;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Hosting;

/// <summary>Runs the frame loop from a window: poll, tick, render, present, until the window closes or the game quits.</summary>
public sealed class GameHost
{
    private readonly IWindow _window;
    private readonly IInputBackend _input;
    private readonly IRenderBackend _render;

    public int FramesRun { get; private set; }
    /// <summary>Frames that ran while the window was minimised, drawing nothing.</summary>
    public int IdleFrames { get; private set; }

    /// <summary>
    /// How long a frame of a minimised window sleeps instead of drawing: the game keeps its loop (timers,
    /// ads, analytics buffers) at about 30 frames a second without burning a core.
    /// </summary>
    public const float MinimizedFrameSeconds = 0.03f;

    public GameHost(IWindow window, IInputBackend input, IRenderBackend render, IAudioBackend audio)
    {
        _window = window;
        _input = input;
        _render = render;
        Renderer.Backend = render;
        AudioPlayer.Backend = audio;
    }

    /// <summary>Runs until closed, quit, or <paramref name="maxFrames"/> frames (0: no limit). <paramref name="beforeLastPresent"/> runs before the last frame is presented (screenshots), also when the game quits before the limit.</summary>
    public void Run(int maxFrames, Action? beforeLastPresent = null)
    {
        bool wasMinimized = false, wasFocused = true;
        long minimizedAt = 0;
        int idleAtMinimize = 0;
        while (!_window.ShouldClose && !Application.QuitRequested)
        {
            switch (Application.TakeWindowRequest())
            {
                case WindowRequest.Minimize: _window.Minimize(); break;
                case WindowRequest.Restore: _window.Restore(); break;
            }
            _window.PollEvents();
            Screen.SetSize(_window.Width, _window.Height);
            // Only a minimised window has left for the background, as a phone app does; clicking into another
            // window just takes the focus away.
            bool minimized = _window.IsMinimized;
            bool focused = _window.IsFocused && !minimized;
            if (focused != wasFocused)
            {
                EngineLoop.SetFocused(focused);
                wasFocused = focused;
            }
            if (minimized != wasMinimized)
            {
                if (minimized)
                {
                    minimizedAt = Stopwatch.GetTimestamp();
                    idleAtMinimize = IdleFrames;
                    Log.Info($"window: minimised at frame {FramesRun}; game time and music pause, nothing is drawn");
                }
                else
                {
                    Log.Info($"window: restored at frame {FramesRun} after {Stopwatch.GetElapsedTime(minimizedAt).TotalSeconds:0.0} s, "
                        + $"{IdleFrames - idleAtMinimize} frames ran meanwhile without drawing");
                }
                EngineLoop.SetPaused(minimized);
                wasMinimized = minimized;
            }
            _input.Poll();
            EngineLoop.Tick(_window.FrameTime);
            FramesRun++;
            // A game that quits in this frame (the autoplayer's last level) ends here too, so the shot still gets taken.
            bool last = Application.QuitRequested || (maxFrames > 0 && FramesRun >= maxFrames);
            if (minimized && !last)
            {
                // Nobody sees a minimised window: no drawing, a short sleep instead of the frame-rate wait.
                IdleFrames++;
                _window.Idle(MinimizedFrameSeconds);
                continue;
            }
            _render.RenderFrame();
            if (last) beforeLastPresent?.Invoke();
            _window.Present();
            if (last) break;
        }
        EngineLoop.Shutdown();
        Log.Info($"quit after {FramesRun} frames");
    }
}
