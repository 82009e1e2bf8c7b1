namespace Kestrix.Engine.Input;

/// <summary>Keys the game reads; a backend maps its own key codes onto these.</summary>
public enum Key
{
    H,
    Escape,
    Enter,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    S,
}
