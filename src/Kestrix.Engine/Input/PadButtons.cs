namespace Kestrix.Engine.Input;

/// <summary>Buttons of a game pad, named by their place on a common layout (A is the bottom face button).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    A = 1 << 4,
    B = 1 << 5,
    X = 1 << 6,
    Y = 1 << 7,
    LeftShoulder = 1 << 8,
    RightShoulder = 1 << 9,
    Start = 1 << 10,
    Back = 1 << 11,
}
