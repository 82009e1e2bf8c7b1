namespace Kestrix.Engine.Rendering;

/// <summary>Something a UI element can show.</summary>
public abstract class Texture
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; set; } = "";
}
