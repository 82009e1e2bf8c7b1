using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>A visible UI element. Raycast targets take the finger.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}
