using System.Buffers.Binary;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>Sprites are PNG files under content/sprites/, referred to by name; the backend reads the pixels when first drawn.</summary>
public static class SpriteAssets
{
    /// <summary>The sprite named <paramref name="name"/>, or null when there is no such file.</summary>
    public static Sprite? TryLoad(string name)
    {
        if (AssetNames.Fault(name) != null) return null;
        string file = Resources.FullPath(ContentPaths.SpriteFile(name));
        if (FileKind.Of(file) != FileKind.Kind.Regular) return null;
        var (w, h) = ReadPngSize(file);
        var texture = Texture2D.FromFile(file, w, h);
        texture.Name = name;
        return new Sprite(texture, name);
    }

    /// <summary>
    /// The sprite named <paramref name="name"/>, checked as the image decoder will read it; a missing or damaged
    /// file fails with one line naming the referring <paramref name="file"/> and <paramref name="field"/>.
    /// </summary>
    public static Sprite Load(string file, string field, string name)
    {
        if (AssetNames.Fault(name) is { } bad) throw new ResourceException($"{file}: {field}: {bad}");
        string rel = ContentPaths.SpriteFile(name);
        string png = Resources.FullPath(rel);
        if (!File.Exists(png)) throw new ResourceException($"{file}: {field}: no sprite \"{name}\" ({rel})");
        if (MediaCheck.Png(png) is { } fault) throw new ResourceException($"{file}: {field}: {rel}: {fault}");
        return TryLoad(name)!;
    }

    /// <summary>Width and height from a PNG header, or (0, 0) when the file is not a PNG.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = File.OpenRead(file);
            if (fs.Read(head) < 24) return (0, 0);
        }
        catch (IOException) { return (0, 0); }
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H') return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
