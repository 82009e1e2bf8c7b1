using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>Where and how big the window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Top-left corner on the desktop, or null to let the system place it.</summary>
    public Vector2? Position { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>Frame-rate cap (0: none) and vsync; benchmarks turn both off.</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    /// <summary>Size and position come from an earlier run: fit them to the monitor the window opens on.</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>
    /// These settings with the window no larger than the monitor (of origin <paramref name="origin"/>, size
    /// <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>) and wholly on it. A monitor of unknown size changes nothing.
    /// </summary>
    public WindowSettings FitTo(Vector2 origin, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int w = Math.Clamp(Width, 64, Math.Max(64, monitorWidth));
        int h = Math.Clamp(Height, 64, Math.Max(64, monitorHeight));
        Vector2? position = Position is { } p
            ? new Vector2(Math.Clamp(p.X, origin.X, Math.Max(origin.X, origin.X + monitorWidth - w)),
                Math.Clamp(p.Y, origin.Y, Math.Max(origin.Y, origin.Y + monitorHeight - h)))
            : null;
        return this with { Width = w, Height = h, Position = position };
    }
}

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
