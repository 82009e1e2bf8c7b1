/*
 * Decodes a PNG file into pixels whose colours and size the tests can check. Read walks the file's
 * chunks, joins the IDAT data, inflates it, undoes each row's filter with Paeth's help and passes
 * the finished array to the private constructor, so an instance is made only after a full decode.
 * The indexers then look pixels up in that array and leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrix.Window.Tests;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNGs raylib writes, into RGBA rows from the top.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private Png(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        Rgba = rgba;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end, so x must stay below Width: at width 540, (540, 0) gives the
            // same index as (0, 1).
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>The pixel at a point, such as one a layout dump gives.</summary>
    public (byte R, byte G, byte B) this[(int X, int Y) point] => this[point.X, point.Y];

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G') throw new InvalidDataException($"{path}: not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                // The row arithmetic below holds only for 8-bit samples, no interlacing, and
                // colour type 2 (RGB) or 6 (RGBA).
                if (data[8] != 8 || data[12] != 0 || colorType is not (2 or 6)) throw new InvalidDataException($"{path}: unsupported PNG layout");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and the CRC after the data: a 13-byte IHDR at 8 moves pos
            // to 33.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        var cur = new byte[stride];
        // Starts as zeros, the row above the first; swapping after each row keeps the unfiltered
        // bytes that the next row's filter refers to.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each inflated row is a filter byte plus stride bytes: two RGB pixels give stride 6,
            // so row 1 starts at byte 7.
            int filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The sum wraps at 256, as PNG filters require: 200 + 100 is stored as 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
