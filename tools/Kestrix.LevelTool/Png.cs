/*
 * Holds pictures as raw RGBA bytes and turns them into PNG files. Drawing code fills an Image
 * through Set and FillRect; Encode then compresses its rows and wraps them in the three chunks a
 * plain PNG needs, and Save writes the result to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrix.LevelTool;

/// <summary>An RGBA image, 8 bits a channel, rows from the top.</summary>
public sealed class Image
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>
    /// Colours are 0xRRGGBBAA. Points outside the image are ignored, so FillRect may run over an
    /// edge; the cast to uint turns negatives into huge values, so one comparison covers both ends.
    /// </summary>
    public void Set(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = (byte)(rgba >> 24);
        Rgba[i + 1] = (byte)(rgba >> 16);
        Rgba[i + 2] = (byte)(rgba >> 8);
        Rgba[i + 3] = (byte)rgba;
    }

    /// <summary>
    /// There is no range test here as in Set: x and y must lie inside the image.
    /// </summary>
    public uint Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public void FillRect(int x0, int y0, int w, int h, uint rgba)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) Set(x, y, rgba);
    }
}

/// <summary>Writes PNG files: 8-bit RGBA, no filtering, zlib from the BCL, CRC-32 from the engine's media check.</summary>
public static class Png
{
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0) => Kestrix.Engine.Storage.MediaCheck.Crc32(data, crc);

    public static byte[] Encode(Image image)
    {
        using var raw = new MemoryStream();
        // Closing the compressor writes its last block and checksum into raw, so raw may be read
        // only after this scope.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unfiltered.
                z.WriteByte(0);
                z.Write(image.Rgba, y * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes the picture through a temporary file; see <see cref="SafeFile"/>.</summary>
    public static void Save(Image image, string path) => SafeFile.Write(path, Encode(image));

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers the type and then the data, but not the length; the first result seeds
        // the second.
        uint crc = Crc32(data, Crc32(typeBytes));
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
