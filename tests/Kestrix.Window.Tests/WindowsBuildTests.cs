/*
 * Publishes the game for Windows once, then checks the folder's files and plays the result under
 * Wine. The fixture's constructor runs the publish and keeps its outcome; the test class, built
 * anew for each test, asserts that outcome before the test body starts. Wine start-ups share one
 * prefix under the fixture's root, so AppData carries over between tests, and the Ctrl+C test
 * therefore gives the game a data folder of its own. Disposing the fixture deletes the root with
 * the build, the prefix and that data folder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>The Windows build as the README makes it, published once for the tests of <see cref="WindowsBuildTests"/>.</summary>
public sealed class PublishedWindowsBuild : IDisposable
{
    /// <summary>
    /// The GUID keeps parallel or repeated runs apart; the build and the prefix both sit below this
    /// folder, so one delete covers them.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kestrix-windows-" + Guid.NewGuid().ToString("N"));
    public string Folder => Path.Combine(Root, "kestrix");
    /// <summary>One Wine prefix for the tests, made on the first start (a fresh Windows user with an empty AppData).</summary>
    public string Prefix => Path.Combine(Root, "wine");
    /// <summary>
    /// Holds the exit code and output instead of throwing, so each test can report a failed publish
    /// with its full text.
    /// </summary>
    public (int Code, string Out, string Err) Published { get; }

    public PublishedWindowsBuild()
    {
        Directory.CreateDirectory(Root);
        // Ahead-of-time publishing is switched off here because the tests look for separate
        // managed assemblies such as kestrix.dll.
        Published = Tool.Publish(Root, Folder, "-r", "win-x64", "-p:PublishAot=false");
    }

    public void Dispose() => Tool.Delete(Root);
}

/// <summary>The Windows build made on this machine, and played under Wine: three levels, Ctrl+C, the data folder in AppData.</summary>
[SupportedOSPlatform("linux")]
public sealed class WindowsBuildTests : IClassFixture<PublishedWindowsBuild>
{
    private readonly PublishedWindowsBuild _build;
    private readonly ITestOutputHelper _output;

    public WindowsBuildTests(PublishedWindowsBuild build, ITestOutputHelper output)
    {
        _build = build;
        _output = output;
        Assert.True(build.Published.Code == 0, "dotnet publish -r win-x64 failed:\n" + build.Published.Out + build.Published.Err);
    }

    private string Folder => _build.Folder;

    /// <summary>
    /// Windows executables and DLLs, managed ones included, begin with the bytes MZ. A file shorter
    /// than two bytes makes ReadExactly throw, which also fails the test.
    /// </summary>
    private static bool IsWindowsProgram(string path)
    {
        var head = new byte[2];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return head[0] == 'M' && head[1] == 'Z';
    }

    [Fact]
    public void TheFolderHoldsTheExecutableRaylibAndTheContent()
    {
        foreach (string f in new[] { "kestrix.exe", "raylib.dll", "kestrix.dll" })
            Assert.True(File.Exists(Path.Combine(Folder, f)) && IsWindowsProgram(Path.Combine(Folder, f)), f + " is missing or not a Windows program");
        Assert.True(File.Exists(Path.Combine(Folder, "content", "collections", "LevelCollection.json")));
        // ReadyToRun: the game's assemblies carry precompiled code (their native header's "RTR" signature).
        foreach (string f in new[] { "kestrix.dll", "Kestrix.Game.dll", "Kestrix.Engine.dll" })
            Assert.True(File.ReadAllBytes(Path.Combine(Folder, f)).AsSpan().IndexOf("RTR\0"u8) >= 0, f + " is not ReadyToRun");
        // The Linux parts stay out of it.
        foreach (string f in new[] { "libraylib.so", "install.sh", "uninstall.sh", "share" })
            Assert.False(Path.Exists(Path.Combine(Folder, f)), f + " does not belong in the Windows build");
    }

    /// <summary>
    /// Only prepares the start; the caller runs it. The environment changes apply to the child
    /// process alone.
    /// </summary>
    private ProcessStartInfo Wine(params string[] args)
    {
        string wine = Executable.FindOnPath("wine") ?? throw new Xunit.Sdk.XunitException("wine is not installed: install Debian's wine and wine64 (.ci/run does)");
        var psi = new ProcessStartInfo(wine, [Path.Combine(Folder, "kestrix.exe"), .. args]);
        psi.Environment["WINEPREFIX"] = _build.Prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        psi.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml="; // no offer to install .NET or a browser engine into the prefix
        psi.Environment.Remove("DISPLAY"); // headless means no window; Wine needs no X server for it
        return psi;
    }

    /// <summary>The Windows user's AppData\Roaming folder in the prefix.</summary>
    private string AppData()
    {
        string users = Path.Combine(_build.Prefix, "drive_c", "users");
        // Single throws unless exactly one user folder has AppData\Roaming, so the game must have
        // run in the prefix first.
        return Directory.GetDirectories(users).Select(u => Path.Combine(u, "AppData", "Roaming")).Single(Directory.Exists);
    }

    [Fact]
    public void UnderWineItPlaysThreeLevelsAndKeepsItsDataInAppData()
    {
        var run = Tool.Run(Wine("--headless", "--autoplay", "--levels", "3"), 240);
        _output.WriteLine($"exit {run.Code}\n{run.Out}\n{run.Err}");
        Assert.Equal(0, run.Code);
        Assert.Contains("autoplay: 3 level(s) won, quitting", run.Out);
        // Stack trace lines in .NET begin this way, so an exception that was printed but did not
        // change the exit code still fails the test.
        Assert.DoesNotContain("   at ", run.Out + run.Err);
        string data = Path.Combine(AppData(), "kestrix");
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // Three wins from a fresh prefix store 3; a test that played in the same AppData would
        // upset this number.
        Assert.Equal(3, prefs.RootElement.GetProperty("current_level").GetInt32());
        Assert.Contains("INFO start-up: shapes can be picked", File.ReadAllText(Path.Combine(data, "kestrix.log")));
    }

    [Fact]
    public async Task CtrlCUnderWineQuitsInOrder()
    {
        string data = Path.Combine(_build.Root, "ctrl-c");
        // Wine maps Z: to the Unix root, so /tmp/a becomes Z:\tmp\a. The high level count keeps
        // the game busy until the signal arrives.
        var psi = Wine("--headless", "--autoplay", "--levels", "500", "--data-dir", "Z:" + data.Replace('/', '\\'));
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var game = Process.Start(psi)!;
        // Both pipes are drained from the start, since a full one would block the game while the
        // loop below waits for its log.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        string log = Path.Combine(data, "kestrix.log");
        var until = DateTime.UtcNow.AddSeconds(120);
        // A first win in the log shows the game is past start-up and playing before it is
        // interrupted.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("autoplay: level won (1)", StringComparison.Ordinal)))
        {
            if (game.HasExited || DateTime.UtcNow > until)
            {
                // Killing comes before awaiting stderr, which ends only when the pipe closes.
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                Assert.Fail("the game never won its first level under Wine: " + await stderr);
            }
            await Task.Delay(100);
        }
        // Wine hands the process's SIGINT to the program as the console's Ctrl+C.
        Assert.Equal(0, Tool.Run("kill", ["-INT", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Code);
        if (!game.WaitForExit(30_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("Ctrl+C did not end the game");
        }
        _output.WriteLine(await stdout + await stderr);
        Assert.Equal(0, game.ExitCode);
        string text = File.ReadAllText(log);
        Assert.Contains("SIGINT: quitting", text);
        Assert.Contains("quit after", text);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // More levels may be won between the poll and the signal, so only a lower bound holds.
        Assert.True(prefs.RootElement.GetProperty("current_level").GetInt32() >= 1);
    }
}
