using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.UI;

/// <summary>Shows a texture, typically a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>Part of the texture shown: x, y, width, height in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}
