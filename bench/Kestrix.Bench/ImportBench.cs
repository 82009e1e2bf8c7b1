/*
 * Times the import of one generated photograph from a file on disk. Run writes the JPEG made by
 * Photo to a uniquely named temporary file, imports it once untimed and then repeatedly, and
 * reports the median time with the shape count of the last level. Drawing and encoding finish
 * before the clock starts, so they are not in the figure.
 */
using System.Diagnostics;
using Kestrix.Game.Data.Import;
using SkiaSharp;

namespace Kestrix.Bench;

/// <summary>
/// A 4000 x 3000 JPEG (a camera's size) made into a 24-cell level: decode, cells, colours, the shape cut and
/// the time, as the tool's import and the game's both do it. The picture is drawn here: a sky, hills and grain.
/// </summary>
public sealed class ImportBench : IBenchmark
{
    public string Name => "import";

    public void Run(BenchContext ctx)
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrix-bench-photo-" + Guid.NewGuid().ToString("N") + ".jpg");
        try
        {
            File.WriteAllBytes(path, Photo(4000, 3000));
            var options = new ImportOptions { Size = 24 };
            int runs = ctx.Quick ? 3 : 15;
            // Keeps first-call costs, such as JIT compilation, out of the samples.
            PictureImport.Import(path, options, "photo");
            var times = new List<double>();
            ImportedLevel? level = null;
            for (int i = 0; i < runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                level = PictureImport.Import(path, options, "photo");
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            times.Sort();
            // The run count is odd, so this is the true median: index 1 of 3 or 7 of 15. One slow
            // run barely moves it.
            ctx.Report("import_ms_4000x3000", times[times.Count / 2], "ms");
            ctx.Report("import_shapes_4000x3000", level!.Template.blockDatas.Count, "shapes");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static byte[] Photo(int w, int h)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.6f), [new SKColor(0x2B, 0x6C, 0xC4), new SKColor(0xF6, 0xC2, 0x8B)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, w, h, sky);
            using var sun = new SKPaint { Color = new SKColor(0xFF, 0xE0, 0x5A), IsAntialias = true };
            canvas.DrawCircle(w * 0.72f, h * 0.28f, h * 0.12f, sun);
            using var hill = new SKPaint { Color = new SKColor(0x2E, 0x5E, 0x2B), IsAntialias = true };
            canvas.DrawOval(w * 0.5f, h * 0.9f, w * 0.6f, h * 0.35f, hill);
        }
        // The fixed seed repeats the same grain on each run, which keeps the figures comparable.
        var rng = new Random(3);
        var px = bmp.GetPixelSpan();
        for (int i = 0; i < px.Length; i += 4)
        {
            // The upper bound is exclusive, so n is -12 to 12. The three colour bytes share it and
            // alpha is left alone. Clamping stops the byte wrapping: 250 + 12 gives 255, not 6.
            int n = rng.Next(-12, 13);
            for (int j = 0; j < 3; j++) px[i + j] = (byte)Math.Clamp(px[i + j] + n, 0, 255);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }
}
