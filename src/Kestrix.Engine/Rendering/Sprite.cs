namespace Kestrix.Engine.Rendering;

/// <summary>A texture drawn in a UI image, or a region of one.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public string Name { get; }

    /// <summary>The region in texture pixels: x, y from the top-left, width, height; empty for the whole texture.</summary>
    public System.Numerics.Vector4 Rect { get; }

    /// <summary>Fixed edges of a sliced image in sprite pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    /// <summary>The alpha holds a signed distance to the shape's edge (0.5 on the edge), so it stays sharp at any size.</summary>
    public bool IsDistanceField { get; init; }

    public Sprite(Texture texture, string name = "")
    {
        Texture = texture;
        Name = name;
    }

    public Sprite(Texture texture, System.Numerics.Vector4 rect, string name = "") : this(texture, name) => Rect = rect;

    /// <summary>Width and height in pixels of what the sprite shows.</summary>
    public System.Numerics.Vector2 PixelSize => Rect.Z > 0 && Rect.W > 0 ? new(Rect.Z, Rect.W) : new(Texture.Width, Texture.Height);
}
