using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// The mouse's left button is the one finger (GLFW reports a touch screen as the mouse). Points go to the
/// engine in window pixels with the origin at the lower-left.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private bool _down;
    private Vector2 _last;

    public void Poll()
    {
        PollKeys();
        Vector2 m = GetMousePosition();
        var p = new Vector2(m.X, GetScreenHeight() - m.Y);
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        bool held = IsMouseButtonDown(MouseButton.Left);
        if (!_down && (pressed || held) && !Finger.IsDown)
        {
            _down = true;
            _last = p;
            Finger.Press(p);
            return;
        }
        if (!_down) return;
        if (!Finger.IsDown && !pressed)
        {
            // The engine let go (focus lost): wait for the button to come up before the next press.
            if (!held) _down = false;
            return;
        }
        if (p != _last)
        {
            _last = p;
            Finger.MoveTo(p);
        }
        // GLFW delivers the release even outside the window; a missed one shows as a button no longer down.
        if (IsMouseButtonReleased(MouseButton.Left) || !held)
        {
            _down = false;
            Finger.Release(p);
        }
    }

    private static readonly (KeyboardKey Code, Key Key, bool Repeats)[] Keys =
    {
        (KeyboardKey.H, Key.H, false), (KeyboardKey.Escape, Key.Escape, false), (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false), (KeyboardKey.Space, Key.Space, false), (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Left, Key.Left, true), (KeyboardKey.Right, Key.Right, true), (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true), (KeyboardKey.S, Key.S, false),
    };

    private static void PollKeys()
    {
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        foreach (var (code, key, repeats) in Keys)
        {
            if (!IsKeyPressed(code) && !(repeats && IsKeyPressedRepeat(code))) continue;
            if (shift) Keyboard.PressShifted(key);
            else Keyboard.Press(key);
        }
    }
}
