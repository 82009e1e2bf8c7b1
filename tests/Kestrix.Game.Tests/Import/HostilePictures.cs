using System.Buffers.Binary;
using Kestrix.Engine.Storage;
using SkiaSharp;

namespace Kestrix.Game.Tests.Import;

/// <summary>Files that must never become a level, each with the words its one line must say.</summary>
public static class HostilePictures
{
    public static readonly string[] Kinds = ["empty", "truncated", "text", "folder", "unreadable", "huge-png", "huge-gif", "transparent", "one-colour"];

    /// <summary>Makes the file (or folder) of <paramref name="kind"/> in <paramref name="dir"/>; returns its path and what the message says.</summary>
    public static (string Path, string Says) Make(string dir, string kind)
    {
        string path = Path.Combine(dir, kind + kind switch { "huge-gif" => ".gif", "text" => ".txt", "folder" => "", _ => ".png" });
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                return (path, "the file is empty");
            case "truncated":
                byte[] whole = Pictures.Encode(Pictures.Landscape(200, 150), "png");
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                return (path, "cut short");
            case "text":
                File.WriteAllText(path, "not a picture at all\n");
                return (path, "not a picture");
            case "folder":
                Directory.CreateDirectory(path);
                return (path, "is a folder");
            case "unreadable":
                File.WriteAllBytes(path, Pictures.Encode(Pictures.Landscape(40, 30), "png"));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                // The superuser reads any file whatever its mode; the kernel's own memory file refuses every read.
                if (CanRead(path)) path = "/proc/self/mem";
                return (path, "cannot read");
            case "huge-png":
                File.WriteAllBytes(path, PngHeader(10_000, 10_000));
                return (path, "more than 64 megapixels");
            case "huge-gif":
                File.WriteAllBytes(path, GifHeader(65_000, 65_000));
                return (path, "more than 64 megapixels");
            case "transparent":
                File.WriteAllBytes(path, Pictures.Encode(Pictures.Solid(30, 20, SKColors.Transparent), "png"));
                return (path, "transparent throughout");
            case "one-colour":
                File.WriteAllBytes(path, Pictures.Encode(Pictures.Solid(30, 20, new SKColor(0x80, 0x40, 0x20)), "png"));
                return (path, "single colour");
            default:
                throw new ArgumentException(kind);
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A well-formed PNG header claiming a picture of that size, then the start of its pixels: one row of zeros
    /// squeezed, as a decompression bomb would carry gigabytes of them in a few kilobytes.
    /// </summary>
    public static byte[] PngHeader(int width, int height)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        var o = new MemoryStream();
        o.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, 13);
        o.Write(len);
        o.Write("IHDR"u8);
        o.Write(ihdr);
        BinaryPrimitives.WriteUInt32BigEndian(len, MediaCheck.Crc32(ihdr, MediaCheck.Crc32("IHDR"u8)));
        o.Write(len);
        var z = new MemoryStream();
        using (var deflate = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(new byte[1 + width * 4]);
        byte[] idat = z.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(len, idat.Length);
        o.Write(len);
        o.Write("IDAT"u8);
        o.Write(idat);
        BinaryPrimitives.WriteUInt32BigEndian(len, MediaCheck.Crc32(idat, MediaCheck.Crc32("IDAT"u8)));
        o.Write(len);
        return o.ToArray();
    }

    /// <summary>A GIF whose screen and one image claim that size, with a tiny image body.</summary>
    public static byte[] GifHeader(int width, int height)
    {
        var o = new MemoryStream();
        o.Write("GIF89a"u8);
        o.Write(BitConverter.GetBytes((ushort)width));
        o.Write(BitConverter.GetBytes((ushort)height));
        o.Write([0x80, 0, 0, 0, 0, 0, 255, 255, 255]);
        o.WriteByte(0x2C);
        o.Write([0, 0, 0, 0]);
        o.Write(BitConverter.GetBytes((ushort)width));
        o.Write(BitConverter.GetBytes((ushort)height));
        o.Write([0, 2, 2, 0x44, 0x01, 0, 0x3B]);
        return o.ToArray();
    }
}
