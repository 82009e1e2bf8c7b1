using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The mouse's left button is the one finger (GLFW reports a touch screen as the mouse); the wheel scrolls.
/// Points go to the engine in window pixels with the origin at the lower-left. Presses and releases come
/// from the window library's callback where it can be reached (<see cref="GlfwButtonEvents"/>), so one
/// within a single frame is not lost; otherwise the button's state is polled once a frame.
/// Game pads are read through raylib each frame, every slot, so a pad plugged in while the game runs counts
/// from the next frame; the engine gets their buttons and stick as a <see cref="PadState"/>.
/// Create it once the window is open.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private readonly bool _events;
    private readonly PadScript? _padScript;
    private bool _down;
    private Vector2 _last;

    /// <param name="padScript">a scripted pad played into raylib each frame (tests), or null</param>
    public RaylibInput(PadScript? padScript = null)
    {
        _padScript = padScript;
        string? why = GlfwButtonEvents.TryInstall();
        _events = why == null;
        // Polled, a quick click can be lost: worth a word on the console, not only in the log.
        if (_events) Log.Info("input: mouse buttons read as events");
        else Log.Warning($"input: mouse buttons polled once a frame ({why}); a click shorter than a frame may be missed");
    }

    /// <summary>True when every press and release is seen, however short.</summary>
    public bool SeesEveryClick => _events;

    public void Poll()
    {
        PollKeys();
        PollDrops();
        _padScript?.Play();
        Gamepad.Update(ReadPads(), GetFrameTime());
        Vector2 p = ToEngine(GetMousePosition());
        if (_events) DrainEvents();
        else PollState(p);
        bool held = IsMouseButtonDown(MouseButton.Left);
        // Events lost (a full queue) or never sent: the polled state has the last word.
        if (_down != held && (!_events || GlfwButtonEvents.Overflowed || !GlfwButtonEvents.Installed))
        {
            if (held) Press(p);
            else Release(p);
        }
        GlfwButtonEvents.ClearOverflow();
        if (_down && p != _last)
        {
            _last = p;
            Finger.MoveTo(p);
        }
        Vector2 wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Finger.Scroll(p, wheel);
    }

    /// <summary>Files dropped onto the window since the last frame, handed to the engine as paths.</summary>
    private static void PollDrops()
    {
        if (!IsFileDropped()) return;
        var files = LoadDroppedFiles();
        try
        {
            var paths = new string[files.Count];
            unsafe
            {
                for (int i = 0; i < files.Count; i++) paths[i] = Utf8String(files.Paths[i]);
            }
            FileDrops.Drop(paths);
            Log.Info($"input: {paths.Length} file(s) dropped on the window");
        }
        finally
        {
            UnloadDroppedFiles(files);
        }
    }

    private static unsafe string Utf8String(byte* p) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "";

    private void DrainEvents()
    {
        while (GlfwButtonEvents.TryDequeue(out bool down, out Vector2 at))
        {
            var q = ToEngine(at);
            if (down) Press(q);
            else Release(q);
        }
    }

    private void PollState(Vector2 p)
    {
        if (!_down && IsMouseButtonPressed(MouseButton.Left)) Press(p);
        else if (_down && IsMouseButtonReleased(MouseButton.Left)) Release(p);
    }

    private void Press(Vector2 p)
    {
        if (_down) return;
        _down = true;
        _last = p;
        Finger.Press(p);
    }

    private void Release(Vector2 p)
    {
        if (!_down) return;
        _down = false;
        if (p != _last) Finger.MoveTo(p);
        _last = p;
        // The engine may have let go already (focus lost); then this release is simply ignored.
        Finger.Release(p);
    }

    private static Vector2 ToEngine(Vector2 m) => new(m.X, GetScreenHeight() - m.Y);

    private static readonly (KeyboardKey Code, Key Key, bool Repeats)[] Keys =
    {
        (KeyboardKey.H, Key.H, false), (KeyboardKey.Escape, Key.Escape, false), (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false), (KeyboardKey.Space, Key.Space, false), (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Left, Key.Left, true), (KeyboardKey.Right, Key.Right, true), (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true), (KeyboardKey.S, Key.S, false),
    };

    /// <summary>Slots raylib keeps for pads; the window library numbers joysticks from 0.</summary>
    private const int PadSlots = 4;

    private readonly bool[] _padPresent = new bool[PadSlots];

    private static readonly (GamepadButton Code, PadButtons Button)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
    };

    /// <summary>Every pad plugged in, as one: their buttons together and the stick pushed furthest (raylib's y points down).</summary>
    private PadState ReadPads()
    {
        var buttons = PadButtons.None;
        var stick = Vector2.Zero;
        for (int i = 0; i < PadSlots; i++)
        {
            bool present = IsGamepadAvailable(i);
            if (present != _padPresent[i])
            {
                _padPresent[i] = present;
                Log.Info(present ? $"gamepad {i}: connected ({GetGamepadName_(i)})" : $"gamepad {i}: disconnected");
            }
            if (!present) continue;
            foreach (var (code, button) in PadMap)
                if (IsGamepadButtonDown(i, code)) buttons |= button;
            var s = new Vector2(GetGamepadAxisMovement(i, GamepadAxis.LeftX), -GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        return new PadState(buttons, stick);
    }

    /// <summary>
    /// Keys come from raylib's queue of presses, filled as the window system reports them: a tap whose press and
    /// release both fall between two frames (a quick hand, or a scripted one) is still a press. Reading the
    /// key's state once a frame would miss it. Held keys that repeat are read from their repeat state.
    /// </summary>
    private static void PollKeys()
    {
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            foreach (var (c, key, _) in Keys)
                if ((int)c == code) Feed(key, shift);
        }
        foreach (var (code, key, repeats) in Keys)
            if (repeats && IsKeyPressedRepeat(code)) Feed(key, shift);
    }

    private static void Feed(Key key, bool shift)
    {
        if (shift) Keyboard.PressShifted(key);
        else Keyboard.Press(key);
    }
}
