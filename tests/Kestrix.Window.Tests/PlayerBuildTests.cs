using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>Runs a program to its end with a timeout that fails the test; the environment as given, else inherited.</summary>
internal static class Tool
{
    public static (int Code, string Out, string Err) Run(ProcessStartInfo psi, int timeoutSeconds)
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

    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, int timeoutSeconds = 60) =>
        Run(new ProcessStartInfo(file, args), timeoutSeconds);

    /// <summary>The player's build as the README makes it, in its own artifacts folder so the build the other tests run is left alone.</summary>
    public static (int Code, string Out, string Err) Publish(string root, string output, params string[] extra)
    {
        var publish = new ProcessStartInfo(Executable.Dotnet,
            ["publish", Path.Combine(Executable.RepoRoot, "src", "Kestrix.Desktop"), "-c", "Release", "-nologo",
             "--artifacts-path", Path.Combine(root, "artifacts"), "-o", output, .. extra]);
        publish.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        publish.Environment["DOTNET_NOLOGO"] = "1";
        return Run(publish, 600);
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The one publish of the player's build that every test of a run shares (<see cref="PlayerBuild"/>).</summary>
public sealed class PublishedPlayerBuild
{
    public string Folder => PlayerBuild.Folder;
}

/// <summary>
/// The player's build as the README makes it: one dotnet publish of the desktop project, then the folder run
/// on its own, with an empty environment and no dotnet anywhere on the PATH, and installed for a user.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlayerBuildTests : IClassFixture<PublishedPlayerBuild>, IDisposable
{
    private readonly PublishedPlayerBuild _build;
    private readonly TempFolder _root = new("kestrix-player");
    private readonly ITestOutputHelper _output;

    public PlayerBuildTests(PublishedPlayerBuild build, ITestOutputHelper output)
    {
        _build = build;
        _output = output;
    }

    public void Dispose() => _root.Dispose();

    private string Folder => _build.Folder;

    private static readonly string[] Icons = ["48x48", "64x64", "128x128", "256x256", "512x512"];
    private const string MetaInfo = "share/metainfo/example.kestrix.Kestrix.metainfo.xml";

    [Fact]
    public void ThePublishedFolderPlaysThreeLevelsWithoutDotnet()
    {
        string folder = Folder;
        _output.WriteLine(PlayerBuild.PublishLog);

        foreach (string f in new[] { "kestrix", "libraylib.so", "libSkiaSharp.so", "content/collections/LevelCollection.json", "content/fonts/kestrix-ui.otf" })
            Assert.True(File.Exists(Path.Combine(folder, f)), f + " is missing from the published folder");
        // One native executable: no assemblies for a runtime to load, no runtime beside it, no symbol files.
        var head = new byte[4];
        using (var exe = File.OpenRead(Path.Combine(Folder, "kestrix"))) exe.ReadExactly(head);
        Assert.Equal(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }, head);
        var extra = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Where(f => f is not ("kestrix" or "libraylib.so" or "libSkiaSharp.so" or "install.sh" or "uninstall.sh" or "kestrix.files")).ToList();
        Assert.True(extra.Count == 0, "the published folder has more than the game: " + string.Join(", ", extra));
        // The list of its files the game checks at start: every file it runs on (not the list itself, nor the
        // install kit, which is not installed beside the game), each with its SHA-256 sum.
        var listed = File.ReadAllLines(Path.Combine(folder, "kestrix.files")).Select(l => l[66..]).Order(StringComparer.Ordinal).ToList();
        var shipped = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f))
            .Where(f => f != "kestrix.files" && !f.StartsWith("share/", StringComparison.Ordinal) && f is not ("install.sh" or "uninstall.sh"))
            .Order(StringComparer.Ordinal).ToList();
        Assert.Equal(shipped, listed);

        // Started from elsewhere, with nothing but an empty folder on the PATH: no dotnet, no DOTNET_ROOT.
        string empty = Directory.CreateDirectory(Path.Combine(_root, "path")).FullName;
        string home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        string data = Path.Combine(_root, "data");
        var play = new ProcessStartInfo(Path.Combine(Folder, "kestrix"), ["--headless", "--autoplay", "--levels", "3", "--data-dir", data])
        {
            WorkingDirectory = home,
        };
        play.Environment.Clear();
        play.Environment["PATH"] = empty;
        play.Environment["HOME"] = home;
        var run = Tool.Run(play, 120);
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
        var import = new ProcessStartInfo(Path.Combine(Folder, "kestrix"), ["--headless", "--autoplay", "--verbose", "--import", photo, "--levels", "1", "--data-dir", data])
        {
            WorkingDirectory = home,
        };
        import.Environment.Clear();
        import.Environment["PATH"] = empty;
        import.Environment["HOME"] = home;
        var imported = Tool.Run(import, 120);
        _output.WriteLine($"exit {imported.Code}\n{imported.Out}\n{imported.Err}");
        Assert.Equal(0, imported.Code);
        Assert.Equal("", imported.Err.Trim());
        Assert.Contains("autoplay: my level won", imported.Out);
        Assert.True(File.Exists(Path.Combine(data, "levels", "photo.json")));
        using var after = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // The level of one's own moved nothing; the one main level after it did.
        Assert.Equal(4, after.RootElement.GetProperty("current_level").GetInt32());
    }

    private static string Need(string tool, string package) =>
        Executable.FindOnPath(tool) ?? throw new Xunit.Sdk.XunitException($"{tool} is not installed: install Debian's {package} (.ci/run does)");

    [Fact]
    public void TheDesktopEntryTheMetadataAndTheIconsValidate()
    {
        var entry = Tool.Run(Need("desktop-file-validate", "desktop-file-utils"), [Path.Combine(Folder, "share/applications/kestrix.desktop")]);
        Assert.True(entry.Code == 0 && entry.Out.Trim() == "", "desktop-file-validate: " + entry.Out + entry.Err);
        var meta = Tool.Run(Need("appstreamcli", "appstream"), ["validate", "--no-net", Path.Combine(Folder, MetaInfo)]);
        Assert.True(meta.Code == 0, "appstreamcli validate: " + meta.Out + meta.Err);
        // Errors and warnings fail it; what is left may only be notes.
        Assert.DoesNotMatch(@"(?m)^[EW]: ", meta.Out);
        string xml = File.ReadAllText(Path.Combine(Folder, MetaInfo));
        foreach (string part in new[] { "<name>", "<summary>", "<description>", "<screenshot ", "<content_rating type=\"oars-1.1\">", "<project_license>", "<metadata_license>", "<launchable type=\"desktop-id\">kestrix.desktop</launchable>" })
            Assert.Contains(part, xml);
        foreach (string size in Icons)
        {
            var png = Png.Read(Path.Combine(Folder, "share/icons/hicolor", size, "apps/kestrix.png"));
            Assert.Equal(size, $"{png.Width}x{png.Height}");
        }
    }

    /// <summary>Every file, folder and link under <paramref name="dir"/>, with what a file holds and where a link points.</summary>
    private static SortedDictionary<string, string> Tree(string dir)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string rel = Path.GetRelativePath(dir, e.FullName);
            all[rel] = e.LinkTarget is { } to ? "link " + to
                : e is DirectoryInfo ? "folder"
                : "file " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(e.FullName)));
        }
        return all;
    }

    /// <summary>Runs a script as the player would from a terminal: their home, a plain PATH, nothing else.</summary>
    private (int Code, string Out, string Err) Script(string path, string home)
    {
        var psi = new ProcessStartInfo("/bin/sh", [path]);
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        var r = Tool.Run(psi, 60);
        _output.WriteLine($"{path}: exit {r.Code}\n{r.Out}{r.Err}");
        return r;
    }

    [Fact]
    public void InstallPutsTheGameInTheUsersMenuAndUninstallLeavesTheHomeAsItWas()
    {
        // A home that already has things of its own: another game's menu entry, a command, the player's saves.
        string home = Path.Combine(_root, "home");
        string share = Path.Combine(home, ".local", "share");
        Directory.CreateDirectory(Path.Combine(share, "applications"));
        File.WriteAllText(Path.Combine(share, "applications", "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
        File.WriteAllText(Path.Combine(home, ".local", "bin", "other"), "#!/bin/sh\n");
        Directory.CreateDirectory(Path.Combine(share, "kestrix"));
        File.WriteAllText(Path.Combine(share, "kestrix", "prefs.json"), "{ \"current_level\": 7 }\n");
        var before = Tree(home);

        var install = Script(Path.Combine(Folder, "install.sh"), home);
        Assert.True(install.Code == 0, "install.sh failed: " + install.Err);
        string lib = Path.Combine(home, ".local", "lib", "kestrix");
        string desktop = Path.Combine(share, "applications", "kestrix.desktop");
        Assert.True(File.Exists(Path.Combine(lib, "kestrix")));
        Assert.True(File.Exists(Path.Combine(share, "metainfo", "example.kestrix.Kestrix.metainfo.xml")));
        foreach (string size in Icons) Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", size, "apps", "kestrix.png")), size + " icon not installed");
        // The menu starts the installed game by its full path, and the entry still validates.
        Assert.Contains($"Exec=\"{lib}/kestrix\"", File.ReadAllText(desktop));
        var valid = Tool.Run(Need("desktop-file-validate", "desktop-file-utils"), [desktop]);
        Assert.True(valid.Code == 0 && valid.Out.Trim() == "", "the installed entry: " + valid.Out);
        Assert.Equal("{ \"current_level\": 7 }\n", File.ReadAllText(Path.Combine(share, "kestrix", "prefs.json")));

        // Started through the command's link, it finds its content and raylib beside the real file; a plain run is quiet.
        string data = Path.Combine(_root, "data");
        var run = Tool.Run(Path.Combine(home, ".local", "bin", "kestrix"), ["--headless", "--frames", "300", "--data-dir", data]);
        Assert.True(run.Code == 0, $"the installed game: exit {run.Code}: {run.Err}");
        var printed = (run.Out + run.Err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(printed.Length <= 2, "a plain run printed:\n" + run.Out + run.Err);

        // Installing again replaces the earlier install; the installed copy's uninstall.sh then takes it all away.
        Assert.Equal(0, Script(Path.Combine(Folder, "install.sh"), home).Code);
        var uninstall = Script(Path.Combine(lib, "uninstall.sh"), home);
        Assert.True(uninstall.Code == 0, "uninstall.sh failed: " + uninstall.Err);
        Assert.Equal(before, Tree(home));
        Assert.Equal(1, Script(Path.Combine(Folder, "uninstall.sh"), home).Code); // nothing left to remove

        // Someone else's file in the way: refused with one line, before anything is written.
        File.WriteAllText(desktop, "[Desktop Entry]\nType=Application\nName=Mine\nExec=mine\n");
        var mine = Tree(home);
        var refused = Script(Path.Combine(Folder, "install.sh"), home);
        Assert.Equal(1, refused.Code);
        Assert.Equal($"install.sh: {desktop}: already there and not from an earlier install; move it away first", refused.Err.Trim());
        Assert.Equal(mine, Tree(home));
    }
}
