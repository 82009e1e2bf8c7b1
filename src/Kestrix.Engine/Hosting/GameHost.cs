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
        while (!_window.ShouldClose && !Application.QuitRequested)
        {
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
                EngineLoop.SetPaused(minimized);
                wasMinimized = minimized;
            }
            _input.Poll();
            EngineLoop.Tick(_window.FrameTime);
            _render.RenderFrame();
            FramesRun++;
            // A game that quits in this frame (the autoplayer's last level) ends here too, so the shot still gets taken.
            bool last = Application.QuitRequested || (maxFrames > 0 && FramesRun >= maxFrames);
            if (last) beforeLastPresent?.Invoke();
            _window.Present();
            if (last) break;
        }
        EngineLoop.Shutdown();
        Log.Info($"quit after {FramesRun} frames");
    }
}
