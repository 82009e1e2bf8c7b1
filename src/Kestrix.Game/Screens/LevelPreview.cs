using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The root of one level's preview: the solved picture, its cubes merged into one mesh.</summary>
public sealed class LevelPreview : Node
{
    public RuntimeMeshCombiner? combiner;
    public string saveName = "";
}
