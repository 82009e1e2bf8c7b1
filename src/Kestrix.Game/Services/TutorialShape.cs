using Kestrix.Game.Foundation;

namespace Kestrix.Game.Services;

/// <summary>The ghost of one shape at its solved place; its children are <see cref="TutorialBlock"/>s.</summary>
public class TutorialShape : Node
{
    public int shapeID { get; set; }
}
