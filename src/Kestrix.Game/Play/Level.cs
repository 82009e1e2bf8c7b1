using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>Root of a built level. The grid is the board plus a margin of one cell on each side.</summary>
public class Level : Node
{
    public float gridWidth = 10;
    public float gridHeight = 10;
}
