using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The player's build as the README makes it: one dotnet publish of the desktop project, then the folder run
/// on its own, with an empty environment and no dotnet anywhere on the PATH.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlayerBuildTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrix-publish-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public PlayerBuildTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static (int Code, string Out, string Err) Run(ProcessStartInfo psi, int timeoutSeconds)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void ThePublishedFolderPlaysThreeLevelsWithoutDotnet()
    {
        string folder = Path.Combine(_root, "kestrix");
        // Its own artifacts folder: the build the other tests run from is left as it is.
        var publish = new ProcessStartInfo(Executable.Dotnet,
            ["publish", Path.Combine(Executable.RepoRoot, "src", "Kestrix.Desktop"), "-c", "Release", "-nologo",
             "--artifacts-path", Path.Combine(_root, "artifacts"), "-o", folder]);
        publish.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        publish.Environment["DOTNET_NOLOGO"] = "1";
        var built = Run(publish, 600);
        _output.WriteLine(built.Out + built.Err);
        Assert.True(built.Code == 0, "dotnet publish failed:\n" + built.Out + built.Err);

        foreach (string f in new[] { "kestrix", "libraylib.so", "libSkiaSharp.so", "content/collections/LevelCollection.json", "content/fonts/kestrix-ui.otf" })
            Assert.True(File.Exists(Path.Combine(folder, f)), f + " is missing from the published folder");
        // One native executable: no assemblies for a runtime to load, no runtime beside it, no symbol files.
        var head = new byte[4];
        using (var exe = File.OpenRead(Path.Combine(folder, "kestrix"))) exe.ReadExactly(head);
        Assert.Equal(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }, head);
        var extra = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Where(f => f is not ("kestrix" or "libraylib.so" or "libSkiaSharp.so")).ToList();
        Assert.True(extra.Count == 0, "the published folder has more than the game: " + string.Join(", ", extra));

        // Started from elsewhere, with nothing but an empty folder on the PATH: no dotnet, no DOTNET_ROOT.
        string empty = Directory.CreateDirectory(Path.Combine(_root, "path")).FullName;
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        string data = Path.Combine(_root, "data");
        var play = new ProcessStartInfo(Path.Combine(folder, "kestrix"), ["--headless", "--autoplay", "--levels", "3", "--data-dir", data])
        {
            WorkingDirectory = home,
        };
        play.Environment.Clear();
        play.Environment["PATH"] = empty;
        play.Environment["HOME"] = home;
        var run = Run(play, 120);
        _output.WriteLine($"exit {run.Code}\n{run.Out}\n{run.Err}");
        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Err.Trim());
        Assert.Contains("autoplay: 3 level(s) won, quitting", run.Out);
        Assert.Contains("start-up: shapes can be picked at frame", run.Out);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // The win screen stores the next level as it opens.
        Assert.Equal(3, prefs.RootElement.GetProperty("current_level").GetInt32());

        // A photo becomes a level through Skia's native decoders, kept and won, in the same folder.
        string photo = Path.Combine(_root, "photo.jpg");
        using (var bmp = new SkiaSharp.SKBitmap(320, 200))
        {
            using (var canvas = new SkiaSharp.SKCanvas(bmp))
            {
                canvas.Clear(new SkiaSharp.SKColor(0x3A, 0x7B, 0xD5));
                using var hill = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(0x2E, 0x7D, 0x32) };
                canvas.DrawCircle(160, 260, 150, hill);
            }
            using var jpeg = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
            File.WriteAllBytes(photo, jpeg.ToArray());
        }
        var import = new ProcessStartInfo(Path.Combine(folder, "kestrix"), ["--headless", "--autoplay", "--import", photo, "--levels", "1", "--data-dir", data])
        {
            WorkingDirectory = home,
        };
        import.Environment.Clear();
        import.Environment["PATH"] = empty;
        import.Environment["HOME"] = home;
        var imported = Run(import, 120);
        _output.WriteLine($"exit {imported.Code}\n{imported.Out}\n{imported.Err}");
        Assert.Equal(0, imported.Code);
        Assert.Equal("", imported.Err.Trim());
        Assert.Contains("autoplay: my level won", imported.Out);
        Assert.True(File.Exists(Path.Combine(data, "levels", "photo.json")));
        using var after = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // The level of one's own moved nothing; the one main level after it did.
        Assert.Equal(4, after.RootElement.GetProperty("current_level").GetInt32());
    }
}
