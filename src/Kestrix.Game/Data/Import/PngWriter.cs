using SkiaSharp;

namespace Kestrix.Game.Data.Import;

/// <summary>PNG files from RGBA pixels (8 bits a channel, not premultiplied, rows from the top), encoded by Skia.</summary>
public static class PngWriter
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are no {width} x {height} RGBA picture", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException("Skia could not take the pixels");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("Skia could not encode the PNG");
        return data.ToArray();
    }
}
