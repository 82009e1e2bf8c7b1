namespace Kestrix.Engine.Rendering;

/// <summary>Something a UI element can show.</summary>
public abstract class Texture
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; set; } = "";
}

/// <summary>
/// A CPU-side RGBA image (8 bits a channel, rows from the top), or a content image file the backend loads.
/// Backends re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Texture
{
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>Full path of an image file to load instead of <see cref="Pixels"/>, or null.</summary>
    public string? FilePath { get; }

    public Texture2D(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    private Texture2D(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = Array.Empty<byte>();
    }

    /// <summary>An image file (PNG) read by the backend when first drawn.</summary>
    public static Texture2D FromFile(string fullPath, int width = 0, int height = 0) => new(fullPath, width, height);

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Pixels.Length == 0) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Replaces every pixel (RGBA, rows from the top).</summary>
    public void SetPixels(byte[] rgba, int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <summary>Marks pixel changes for upload.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>A texture a camera renders into. The backend owns the GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
    }

    /// <summary>Set by the backend once it has rendered into this texture at least once.</summary>
    public bool HasContent { get; internal set; }

    internal object? BackendHandle { get; set; }

    public static void MarkRendered(RenderTexture rt) => rt.HasContent = true;

    /// <summary>Backend data (GPU handles); engine code never reads it.</summary>
    public object? Handle { get => BackendHandle; set => BackendHandle = value; }

    public void Release() => Renderer.Backend.ReleaseRenderTexture(this);
}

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
