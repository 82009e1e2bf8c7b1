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
        bool wasPaused = false;
        while (!_window.ShouldClose && !Application.QuitRequested)
        {
            _window.PollEvents();
            Screen.SetSize(_window.Width, _window.Height);
            bool paused = _window.IsMinimized || !_window.IsFocused;
            if (paused != wasPaused)
            {
                EngineLoop.SetFocused(!paused);
                EngineLoop.SetPaused(paused);
                wasPaused = paused;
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
