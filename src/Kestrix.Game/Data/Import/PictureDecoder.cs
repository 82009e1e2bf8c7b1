using SkiaSharp;

namespace Kestrix.Game.Data.Import;

/// <summary>
/// Reads a picture file with Skia's decoders, which are made for untrusted files. The header is read first:
/// a format the game does not take or a size over <see cref="MaxPixels"/> is refused before any pixel is
/// decoded. Large JPEGs decode scaled down inside the decoder, so a photo costs a fraction of its full size.
/// </summary>
public static class PictureDecoder
{
    /// <summary>64 megapixels: more than any camera picture a board could use, and 256 MB of pixels at most.</summary>
    public const long MaxPixels = 64L * 1000 * 1000;
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public const string Formats = "PNG, JPEG, WebP, GIF or BMP";

    /// <summary>The picture at <paramref name="path"/>, decoded at least <paramref name="wantLongSide"/> pixels on its long side when it has them; throws <see cref="PictureFault"/>.</summary>
    public static DecodedPicture Decode(string path, int wantLongSide)
    {
        if (Directory.Exists(path)) throw new PictureFault($"{path}: is a folder, not a picture");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new PictureFault($"{path}: no such file");
            if (info.Length > MaxFileBytes) throw new PictureFault($"{path}: the file is {info.Length / (1024 * 1024)} MiB, more than a picture may be ({MaxFileBytes / (1024 * 1024)} MiB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new PictureFault($"{path}: cannot read the file: {e.Message}");
        }
        return Decode(bytes, path, wantLongSide);
    }

    public static DecodedPicture Decode(byte[] bytes, string name, int wantLongSide)
    {
        if (bytes.Length == 0) throw new PictureFault($"{name}: the file is empty");
        if (bytes.Length > MaxFileBytes) throw new PictureFault($"{name}: more than a picture may be ({MaxFileBytes / (1024 * 1024)} MiB)");
        // The codec owns the stream from here on.
        using var codec = SKCodec.Create(new SKMemoryStream(bytes), out var opened);
        if (codec == null)
            throw new PictureFault(opened == SKCodecResult.IncompleteInput
                ? $"{name}: the picture is cut short (truncated)"
                : $"{name}: not a picture in a format the game reads ({Formats})");
        string format = FormatName(codec.EncodedFormat) ?? throw new PictureFault($"{name}: a {codec.EncodedFormat} picture; the game reads {Formats}");
        var header = codec.Info;
        if (header.Width <= 0 || header.Height <= 0) throw new PictureFault($"{name}: the picture has no pixels ({header.Width} x {header.Height})");
        if ((long)header.Width * header.Height > MaxPixels)
            throw new PictureFault($"{name}: the picture is {header.Width} x {header.Height}, more than {MaxPixels / 1_000_000} megapixels; refused before decoding");

        float scale = Math.Min(1f, Math.Max(1, wantLongSide) / (float)Math.Max(header.Width, header.Height));
        var size = scale < 1f ? codec.GetScaledDimensions(scale) : new SKSizeI(header.Width, header.Height);
        var (pixels, result) = DecodeAt(codec, size);
        if (result == SKCodecResult.InvalidScale) (pixels, result) = DecodeAt(codec, new SKSizeI(header.Width, header.Height));
        switch (result)
        {
            case SKCodecResult.Success:
                break;
            case SKCodecResult.IncompleteInput:
                throw new PictureFault($"{name}: the picture is cut short (truncated)");
            case SKCodecResult.ErrorInInput:
            case SKCodecResult.InvalidInput:
                throw new PictureFault($"{name}: the picture is damaged and cannot be decoded");
            default:
                throw new PictureFault($"{name}: the picture cannot be decoded ({result})");
        }
        var (w, h, rgba) = Upright(pixels.w, pixels.h, pixels.rgba, codec.EncodedOrigin);
        return new DecodedPicture(name, w, h, rgba, format, header.Width, header.Height);
    }

    private static ((int w, int h, byte[] rgba), SKCodecResult) DecodeAt(SKCodec codec, SKSizeI size)
    {
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Straight into the array the board is read from: a 64-megapixel picture is 256 MB once, not twice.
        var rgba = new byte[info.BytesSize64];
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            // The first frame of an animation; a GIF's first frame needs no other.
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject(), new SKCodecOptions(0));
            return ((size.Width, size.Height, rgba), result);
        }
        finally
        {
            pin.Free();
        }
    }

    private static string? FormatName(SKEncodedImageFormat f) => f switch
    {
        SKEncodedImageFormat.Png => "PNG",
        SKEncodedImageFormat.Jpeg => "JPEG",
        SKEncodedImageFormat.Webp => "WebP",
        SKEncodedImageFormat.Gif => "GIF",
        SKEncodedImageFormat.Bmp => "BMP",
        _ => null,
    };

    /// <summary>Phone photos are stored on their side with a note saying which way up they belong.</summary>
    private static (int, int, byte[]) Upright(int w, int h, byte[] rgba, SKEncodedOrigin origin)
    {
        if (origin is not (SKEncodedOrigin.RightTop or SKEncodedOrigin.BottomRight or SKEncodedOrigin.LeftBottom)) return (w, h, rgba);
        bool quarter = origin != SKEncodedOrigin.BottomRight;
        int nw = quarter ? h : w, nh = quarter ? w : h;
        var turned = new byte[rgba.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                (int tx, int ty) = origin switch
                {
                    SKEncodedOrigin.RightTop => (h - 1 - y, x),       // a quarter turn clockwise
                    SKEncodedOrigin.LeftBottom => (y, w - 1 - x),     // a quarter turn anticlockwise
                    _ => (w - 1 - x, h - 1 - y),                      // half a turn
                };
                Buffer.BlockCopy(rgba, (y * w + x) * 4, turned, (ty * nw + tx) * 4, 4);
            }
        return (nw, nh, turned);
    }
}
