using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Services;

/// <summary>One translucent ghost cube of the first level's tutorial.</summary>
public class TutorialBlock : Node
{
    public MeshRenderer? blockRenderer;

    /// <summary>The colour at alpha 0.25, whatever alpha it comes with.</summary>
    public void SetBlockColor(Color color)
    {
        if (blockRenderer?.Material == null) return;
        blockRenderer.Material.SetColor("_Color", new Color(color.r, color.g, color.b, 0.25f));
    }
}
