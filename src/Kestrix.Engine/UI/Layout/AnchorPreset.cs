namespace Kestrix.Engine.UI.Layout;

/// <summary>Where an element hangs in its parent: a corner, an edge's middle, the centre, or stretched along edges.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top (bottom) edge.</summary>
    StretchTop, StretchBottom,
    /// <summary>Full height along the left (right) edge.</summary>
    StretchLeft, StretchRight,
    /// <summary>Full width through the middle; full height through the middle.</summary>
    StretchHorizontal, StretchVertical,
    Stretch,
}
