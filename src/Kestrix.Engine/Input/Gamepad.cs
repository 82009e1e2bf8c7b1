using System.Numerics;

namespace Kestrix.Engine.Input;

/// <summary>
/// A game pad played as the keys: a backend (or a test) hands over the pads' state once a frame and this turns
/// it into the key presses the game already reads, so whatever the keys do on a screen, the pad does too, and
/// whoever takes a key takes the pad's. The d-pad and the left stick are the arrows and repeat while held as
/// keys do; A is Enter, B and Start are Esc (Start opens the settings in play, as Esc does), Y is H (a hint),
/// X is S (the colour symbols), the right and left shoulders are Tab and Shift+Tab.
/// </summary>
public static class Gamepad
{
    /// <summary>A held direction repeats after this long, then every <see cref="RepeatInterval"/> (seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>The stick counts as pushed past <see cref="StickOn"/> and as let go below <see cref="StickOff"/>, so a thumb resting near the edge does not chatter.</summary>
    public const float StickOn = 0.6f, StickOff = 0.35f;

    private const PadButtons Directions = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;

    private static readonly (PadButtons Button, Key Key, bool Shift)[] Map =
    {
        (PadButtons.A, Key.Enter, false), (PadButtons.B, Key.Escape, false), (PadButtons.Start, Key.Escape, false),
        (PadButtons.Y, Key.H, false), (PadButtons.X, Key.S, false),
        (PadButtons.RightShoulder, Key.Tab, false), (PadButtons.LeftShoulder, Key.Tab, true),
        (PadButtons.Up, Key.Up, false), (PadButtons.Down, Key.Down, false), (PadButtons.Left, Key.Left, false), (PadButtons.Right, Key.Right, false),
    };

    private static PadButtons _buttons;
    private static PadButtons _directions;
    private static PadButtons _direction;
    private static PadButtons _stick;
    private static float _repeatIn;

    static Gamepad() => StaticReset.Register(Reset);

    /// <summary>The buttons held in the last state handed over, and the one direction they and the stick give.</summary>
    public static PadButtons Held => (_buttons & ~Directions) | _direction;

    /// <summary>Takes this frame's state; <paramref name="delta"/> is the frame's real time in seconds.</summary>
    public static void Update(PadState state, float delta)
    {
        var buttons = state.Buttons & ~Directions;
        Press(buttons & ~_buttons);
        _buttons = buttons;

        // One direction at a time: a newly pushed one wins, so a d-pad rolled from left to up turns at once; let go
        // of it and a direction still held takes over.
        _stick = StickDirection(state.Stick, _stick);
        var directions = (state.Buttons & Directions) | _stick;
        var fresh = directions & ~_directions;
        var was = _direction;
        if (fresh != PadButtons.None) _direction = Lowest(fresh);
        else if ((_direction & directions) == 0) _direction = Lowest(directions);
        _directions = directions;
        if (_direction == PadButtons.None) return;
        if (_direction != was || fresh != PadButtons.None)
        {
            Press(_direction);
            _repeatIn = RepeatDelay;
            return;
        }
        _repeatIn -= delta;
        if (_repeatIn > 0) return;
        // A long stall repeats once, not in a burst.
        _repeatIn = MathF.Max(_repeatIn + RepeatInterval, RepeatInterval * 0.5f);
        Press(_direction);
    }

    private static void Press(PadButtons pressed)
    {
        if (pressed == PadButtons.None) return;
        foreach (var (button, key, shift) in Map)
        {
            if ((pressed & button) == 0) continue;
            if (shift) Keyboard.PressShifted(key);
            else Keyboard.Press(key);
        }
    }

    /// <summary>The stick's direction along its stronger axis, kept while that axis stays past the let-go mark.</summary>
    private static PadButtons StickDirection(Vector2 s, PadButtons was)
    {
        if (was is PadButtons.Left or PadButtons.Right && MathF.Abs(s.X) > StickOff && Math.Sign(s.X) == (was == PadButtons.Right ? 1 : -1)) return was;
        if (was is PadButtons.Up or PadButtons.Down && MathF.Abs(s.Y) > StickOff && Math.Sign(s.Y) == (was == PadButtons.Up ? 1 : -1)) return was;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickOn) return PadButtons.None;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y)
            ? (s.X > 0 ? PadButtons.Right : PadButtons.Left)
            : (s.Y > 0 ? PadButtons.Up : PadButtons.Down);
    }

    private static PadButtons Lowest(PadButtons b) => b & (PadButtons)(-(int)b);

    private static void Reset()
    {
        _buttons = _directions = _direction = _stick = PadButtons.None;
        _repeatIn = 0;
    }
}
