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
        string folder = PlayerBuild.Folder;
        _output.WriteLine(PlayerBuild.PublishLog);

        foreach (string f in new[] { "kestrix", "libraylib.so", "content/collections/LevelCollection.json", "content/fonts/kestrix-ui.otf" })
            Assert.True(File.Exists(Path.Combine(folder, f)), f + " is missing from the published folder");
        // One native executable: no assemblies for a runtime to load, no runtime beside it, no symbol files.
        var head = new byte[4];
        using (var exe = File.OpenRead(Path.Combine(folder, "kestrix"))) exe.ReadExactly(head);
        Assert.Equal(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }, head);
        var extra = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Where(f => f is not ("kestrix" or "libraylib.so" or "kestrix.files")).ToList();
        Assert.True(extra.Count == 0, "the published folder has more than the game: " + string.Join(", ", extra));
        // The list of its files the game checks at start: every file but the list itself, each with its SHA-256 sum.
        var listed = File.ReadAllLines(Path.Combine(folder, "kestrix.files")).Select(l => l[66..]).Order(StringComparer.Ordinal).ToList();
        var shipped = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f))
            .Where(f => f != "kestrix.files").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(shipped, listed);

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
    }
}
