using System.Numerics;

namespace Kestrix.Engine.Input;

/// <summary>
/// What the pads hold down in one frame: the buttons of every pad plugged in, and the left stick that is pushed
/// furthest, each axis -1..1 with +x right and +y up.
/// </summary>
public readonly record struct PadState(PadButtons Buttons, Vector2 Stick)
{
    public static readonly PadState Idle = new(PadButtons.None, Vector2.Zero);

    public PadState(PadButtons buttons) : this(buttons, Vector2.Zero) { }
}
