using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The native window (raylib over GLFW): portrait by default, resizable, F11 switches full screen.
/// A frame is Begin (by the renderer) ... <see cref="Present"/>, which swaps and waits for the frame-rate target.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    private bool _open;
    private bool _everFocused;
    private int _targetFps;
    private Vector2 _windowedPosition;
    private int _windowedWidth;
    private int _windowedHeight;
    private float? _idleFrameTime;
    private bool _idled;
    private double _frameEndedAt;

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> with a one-line reason when no window can be opened.</summary>
    public RaylibWindow(WindowSettings settings)
    {
        string? problem = DisplayProbe.Open(out IntPtr held);
        if (problem != null) throw new InvalidOperationException(problem);
        try { Open(settings); }
        finally { DisplayProbe.Release(held); }
    }

    private void Open(WindowSettings settings)
    {
        RaylibLog.Install();
        DisplayProbe.SkipComposeTable();
        // Without it raylib stops the loop while the window is minimised, and the game never hears it left.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // Four samples a pixel cost a software rasteriser most of its frame at phone sizes; a GPU hardly notices.
        string? software = settings.Msaa ? DisplayProbe.SoftwareGl() : null;
        if (settings.Msaa && software == null) flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        // The monitor's size is known only once the window system is up: a remembered size opens hidden and
        // small, and takes its fitted size before it is shown (a huge remembered size would cost seconds and GBs).
        if (settings.FitToMonitor) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        var initial = settings.FitToMonitor ? new WindowSettings() : settings;
        InitWindow(Math.Max(64, initial.Width), Math.Max(64, initial.Height), settings.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (see kestrix.log)");
        _open = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(135, 240);
        _targetFps = settings.TargetFps;
        SetTargetFPS(_targetFps);
        if (settings.FitToMonitor) ShowFitted(settings);
        else if (settings.Position is { } p) MoveOnScreen(p);
        RememberWindowed();
        if (settings.FullScreen) ToggleFullScreen();
        Log.Info($"window: {GetScreenWidth()}x{GetScreenHeight()}{(settings.FullScreen ? ", full screen" : "")}"
            + (software != null ? $", no multisampling (software rendering: {software})" : ""));
    }

    public bool ShouldClose => WindowShouldClose();
    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>
    /// A window that never had focus (a bare X server with no window manager never gives it) counts as
    /// focused, so the game only pauses when focus actually goes away.
    /// </summary>
    public bool IsFocused
    {
        get
        {
            bool focused = IsWindowFocused();
            if (focused) _everFocused = true;
            return focused || !_everFocused;
        }
    }

    public bool IsMinimized => IsWindowMinimized();

    /// <summary>raylib's own figure after a drawn frame; after an idle one, the time since the frame before.</summary>
    public float FrameTime => Math.Clamp(_idleFrameTime ?? GetFrameTime(), 0f, 0.25f);
    public bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>Size and top-left position of the window when not full screen (what the next run reopens).</summary>
    public (int Width, int Height, Vector2 Position) WindowedPlacement
    {
        get
        {
            if (!IsFullScreen) RememberWindowed();
            return (_windowedWidth, _windowedHeight, _windowedPosition);
        }
    }

    public void PollEvents()
    {
        // raylib reads the events in the previous frame's swap; here we act on them.
        if (IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        // The game may ask for another frame rate; 0 or less means uncapped.
        if (_targetFps > 0 && Screen.TargetFrameRate != _targetFps)
        {
            _targetFps = Math.Max(0, Screen.TargetFrameRate);
            SetTargetFPS(_targetFps);
        }
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen) RememberWindowed();
        ToggleBorderlessWindowed();
        Screen.FullScreen = IsFullScreen;
    }

    public void Present()
    {
        EndDrawing();
        double now = GetTime();
        // The first frame drawn after idle ones: raylib would count the whole time since it last drew.
        _idleFrameTime = _idled ? (float)(now - _frameEndedAt) : null;
        _idled = false;
        _frameEndedAt = now;
    }

    public void Idle(float seconds)
    {
        // raylib times only the frames it draws: an idle frame measures itself.
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        PollInputEvents();
        double now = GetTime();
        _idleFrameTime = (float)(now - _frameEndedAt);
        _idled = true;
        _frameEndedAt = now;
    }

    public void Minimize() => MinimizeWindow();

    public void Restore() => RestoreWindow();

    /// <summary>Sets the window's size as a user dragging its border would; the next frames see the new size.</summary>
    public void Resize(int width, int height) => SetWindowSize(Math.Max(64, width), Math.Max(64, height));

    private void RememberWindowed()
    {
        _windowedWidth = GetScreenWidth();
        _windowedHeight = GetScreenHeight();
        _windowedPosition = GetWindowPosition();
    }

    private static void ShowFitted(WindowSettings settings)
    {
        int m = GetCurrentMonitor();
        var fitted = settings.FitTo(GetMonitorPosition(m), GetMonitorWidth(m), GetMonitorHeight(m));
        if (fitted.Width != settings.Width || fitted.Height != settings.Height)
            Log.Info($"window: the remembered {settings.Width}x{settings.Height} is fitted to the monitor as {fitted.Width}x{fitted.Height}");
        SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.Position is { } p) SetWindowPosition((int)p.X, (int)p.Y);
        ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static void MoveOnScreen(Vector2 p)
    {
        int m = GetCurrentMonitor();
        Vector2 origin = GetMonitorPosition(m);
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        // A remembered position on a monitor that is gone would open the window out of sight.
        if (mw > 0 && mh > 0 && (p.X < origin.X - 50 || p.Y < origin.Y - 50 || p.X > origin.X + mw - 50 || p.Y > origin.Y + mh - 50)) return;
        SetWindowPosition((int)p.X, (int)p.Y);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        GlfwButtonEvents.Forget();
        CloseWindow();
    }
}
