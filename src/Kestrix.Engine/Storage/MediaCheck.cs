using System.Buffers.Binary;
using System.Text;

namespace Kestrix.Engine.Storage;

/// <summary>
/// Structural checks of the media files a window backend hands to native decoders (fonts, sounds, images).
/// The decoders trust their headers: a truncated font or a chunk length past the end of a file reads out of
/// bounds and takes the process down. Each check reads only what the decoder would rely on and returns one
/// line saying what is wrong, or null when the file is sound.
/// </summary>
public static class MediaCheck
{
    /// <summary>The check for the file's kind, chosen by its extension; null for a sound file and for kinds the game does not decode.</summary>
    public static string? File(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".ttf" or ".otf" => Font(path),
            ".wav" or ".ogg" => Sound(path),
            ".png" => Png(path),
            _ => null,
        };
    }

    // Fonts -------------------------------------------------------------------------

    private static readonly string[] FontTablesNeeded = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>A TrueType or OpenType font: its table directory and every table it lists lie inside the file.</summary>
    public static string? Font(string path)
    {
        if (Read(path, out var b) is { } io) return io;
        return Font(b);
    }

    public static string? Font(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12) return $"not a font: {b.Length} bytes, shorter than a font header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(b);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) // 1.0, "OTTO", "true"
            return "not a TrueType or OpenType font (unknown header)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(b[4..]);
        if (tables == 0) return "the font lists no tables";
        long directoryEnd = 12L + 16L * tables;
        if (directoryEnd > b.Length)
            return $"truncated font: its table directory of {tables} tables needs {directoryEnd} bytes, the file has {b.Length}";
        var found = new Dictionary<string, (long Offset, long Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var rec = b.Slice(12 + 16 * i, 16);
            string tag = Encoding.ASCII.GetString(rec[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset < directoryEnd || offset + length > b.Length)
                return $"truncated font: table \"{tag}\" at {offset} of {length} bytes ends past the {b.Length} bytes of the file";
            found.TryAdd(tag, (offset, length));
        }
        foreach (var t in FontTablesNeeded)
            if (!found.ContainsKey(t)) return $"the font has no \"{t}\" table";
        bool outlines = (found.ContainsKey("glyf") && found.ContainsKey("loca")) || found.ContainsKey("CFF ") || found.ContainsKey("CFF2");
        if (!outlines) return "the font has no glyph outlines (no glyf/loca or CFF table)";
        if (found["head"].Length < 54) return "the font's head table is too short";
        if (found["hhea"].Length < 36) return "the font's hhea table is too short";
        if (found["maxp"].Length < 6) return "the font's maxp table is too short";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(b[(int)(found["maxp"].Offset + 4)..]);
        if (glyphs == 0) return "the font has no glyphs";
        return null;
    }

    // Sounds ------------------------------------------------------------------------

    /// <summary>A WAV (RIFF chunks, a PCM or float format chunk, a data chunk inside the file) or an Ogg Vorbis file.</summary>
    public static string? Sound(string path)
    {
        try
        {
            // A WAV is judged by its chunk headers alone, so only those are read (music runs to megabytes).
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64);
            Span<byte> magic = stackalloc byte[4];
            if (fs.ReadAtLeast(magic, 4, throwOnEndOfStream: false) == 4 && magic.SequenceEqual("RIFF"u8))
            {
                fs.Position = 0;
                return Wav(fs);
            }
        }
        catch (FileNotFoundException) { return "file not found"; }
        catch (DirectoryNotFoundException) { return "file not found"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read the file: " + e.Message; }
        if (Read(path, out var b) is { } io) return io;
        return Sound(b);
    }

    public static string? Sound(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return Ogg(b);
        if (b.Length >= 4 && b[..4].SequenceEqual("RIFF"u8)) return Wav(new MemoryStream(b.ToArray(), writable: false));
        return "not a WAV or Ogg Vorbis file";
    }

    private static string? Wav(Stream s)
    {
        long length = s.Length;
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[8..12].SequenceEqual("WAVE"u8)) return "not a WAV or Ogg Vorbis file";
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> f = stackalloc byte[16];
        bool fmt = false;
        long pos = 12;
        while (pos + 8 <= length)
        {
            s.Position = pos;
            s.ReadExactly(chunk);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = pos + 8;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + size > length) return "truncated WAV: the format chunk ends past the end of the file";
                s.ReadExactly(f);
                int format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format is not (1 or 3 or 0xFFFE)) return $"WAV sample format {format} is not PCM or float";
                if (channels is < 1 or > 8) return $"WAV with {channels} channels";
                if (rate is < 1000 or > 384000) return $"WAV sample rate {rate} Hz";
                if (bits is not (8 or 16 or 24 or 32)) return $"WAV with {bits} bits a sample";
                fmt = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!fmt) return "WAV data before its format chunk";
                if (body + size > length) return $"truncated WAV: the data chunk of {size} bytes ends past the {length} bytes of the file";
                return null;
            }
            pos = body + size + (size & 1);
        }
        return fmt ? "WAV without a data chunk (or truncated)" : "WAV without a format chunk (or truncated)";
    }

    /// <summary>Every Ogg page header and its segment table lie inside the file; the first packet is a Vorbis identification header.</summary>
    private static string? Ogg(ReadOnlySpan<byte> b)
    {
        long pos = 0;
        int pages = 0;
        while (pos < b.Length)
        {
            if (pos + 27 > b.Length) return "truncated Ogg file: a page header ends past the end of the file";
            var h = b[(int)pos..];
            if (!h[..4].SequenceEqual("OggS"u8)) return $"damaged Ogg file: no page at byte {pos}";
            if (h[4] != 0) return $"Ogg stream version {h[4]}";
            int segments = h[26];
            if (pos + 27 + segments > b.Length) return "truncated Ogg file: a segment table ends past the end of the file";
            long body = 0;
            for (int i = 0; i < segments; i++) body += h[27 + i];
            long next = pos + 27 + segments + body;
            if (next > b.Length) return $"truncated Ogg file: page {pages} ends past the {b.Length} bytes of the file";
            if (pages == 0)
            {
                var packet = b.Slice((int)(pos + 27 + segments), (int)body);
                if (packet.Length < 30 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8)) return "an Ogg file, but not Ogg Vorbis";
            }
            pages++;
            pos = next;
        }
        return pages >= 2 ? null : "truncated Ogg file: no audio after the header";
    }

    // Images ------------------------------------------------------------------------

    /// <summary>The largest image side the game loads; larger ones are refused before they are decoded.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>A PNG: signature, a sane IHDR, every chunk inside the file with a matching CRC, and an IEND.</summary>
    public static string? Png(string path)
    {
        if (Read(path, out var b) is { } io) return io;
        return Png(b);
    }

    public static string? Png(ReadOnlySpan<byte> b)
    {
        if (b.Length < 8 || !b[..8].SequenceEqual(PngSignature)) return "not a PNG file";
        long pos = 8;
        bool header = false, data = false;
        while (pos + 12 <= b.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(b[(int)pos..]);
            if (pos + 12 + length > b.Length) return $"truncated PNG: a chunk of {length} bytes ends past the {b.Length} bytes of the file";
            var type = b.Slice((int)pos + 4, 4);
            var body = b.Slice((int)pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(b[(int)(pos + 8 + length)..]);
            if (Crc32(b.Slice((int)pos + 4, 4 + (int)length)) != crc)
                return $"damaged PNG: the {Encoding.ASCII.GetString(type)} chunk at byte {pos} fails its checksum";
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "damaged PNG: it does not start with an image header";
                long w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w is < 1 or > MaxImageSide || h is < 1 or > MaxImageSide) return $"PNG of {w} x {h} pixels (1 to {MaxImageSide} a side)";
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) data = true;
            else if (type.SequenceEqual("IEND"u8)) return data ? null : "PNG without image data";
            pos += 12 + length;
        }
        return "truncated PNG: no end chunk";
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The CRC-32 of PNG chunks and zip files; pass the previous result to continue a running sum.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        uint c = ~crc;
        foreach (byte x in data) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    private static string? Read(string path, out byte[] bytes)
    {
        bytes = [];
        if (FileKind.NotAFile(path) is { } what) return what;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
            return null;
        }
        catch (FileNotFoundException) { return "file not found"; }
        catch (DirectoryNotFoundException) { return "file not found"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read the file: " + e.Message; }
    }
}
