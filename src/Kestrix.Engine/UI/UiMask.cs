namespace Kestrix.Engine.UI;

/// <summary>Clips the drawing and touches of its descendants to its own rectangle (axis-aligned).</summary>
public sealed class UiMask : Component
{
}
