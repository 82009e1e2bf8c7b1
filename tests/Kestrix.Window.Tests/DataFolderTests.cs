using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// The real game on a data folder that misbehaves: unwritable, unreadable, in use, full, or a game told to stop by
/// a signal. Each case must end with one line on stderr (or none), no stack trace, and the save as it was or newer.
/// Linux only: file modes, signals, setpriv and a private tmpfs mount.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-folder");
    private readonly ITestOutputHelper _output;

    public DataFolderTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A test leaves the folder unwritable: make it the user's again before it goes.
        try { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _dir.Dispose();
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private const string Saved = "{\n  \"IsTutPlaceDone\": 1,\n  \"current_level\": 7,\n  \"game_first_open\": 0\n}";

    // The signals are set back to their defaults: a test run started in the background has SIGINT ignored, and a
    // game started so rightly leaves it ignored.
    private static readonly string[] FromATerminal = ["env", "--default-signal=INT,HUP,TERM"];

    /// <summary>Every file under <paramref name="dir"/> with its content, to show that a refused start changed nothing.</summary>
    private static Dictionary<string, string> Contents(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllText);

    private void AssertOneLine(Executable.Result run, string expected)
    {
        _output.WriteLine($"exit {run.ExitCode}\nstdout: {run.StdOut}\nstderr: {run.StdErr}");
        string err = run.StdErr.TrimEnd();
        Assert.DoesNotContain('\n', err);
        Assert.DoesNotContain("   at ", err);
        Assert.Contains(expected, err);
    }

    private static int CurrentLevel(string prefsPath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
            return doc.RootElement.TryGetProperty("current_level", out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException) { return -1; }
    }

    private int WaitForLevel(int level, Executable.Running game)
    {
        var clock = Stopwatch.StartNew();
        int seen;
        while ((seen = CurrentLevel(PrefsPath)) < level)
        {
            Assert.False(game.HasExited, "the game ended before reaching level " + level);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"level {level} not reached in 60 s");
            Thread.Sleep(50);
        }
        return seen;
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, pid.ToString()]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesOneLineAndExit1AndIsLeftAsItWas()
    {
        File.WriteAllText(PrefsPath, Saved);
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var before = Contents(_dir);

        var run = Executable.Run(["--headless", "--frames", "30", "--data-dir", _dir], underXvfb: false, prefix: Executable.AsPlainUser);

        Assert.Equal(1, run.ExitCode);
        AssertOneLine(run, $"kestrix: {_dir}: the data folder cannot be written (");
        Assert.Equal(before, Contents(_dir));
    }

    public static TheoryData<string> UnreadableKinds => new() { "no read permission", "a folder in its place" };

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void ASaveThatCannotBeReadIsLeftAsItIsAndTheGameDoesNotPlayOverIt(string kind)
    {
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        if (kind == "no read permission")
        {
            File.WriteAllText(PrefsPath, Saved);
            File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        }
        else
        {
            Directory.CreateDirectory(PrefsPath);
            File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
        }
        var before = Contents(_dir);

        var run = Executable.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", _dir], underXvfb: false, prefix: Executable.AsPlainUser);

        Assert.Equal(1, run.ExitCode);
        AssertOneLine(run, $"kestrix: {PrefsPath}: cannot read the saved progress (");
        Assert.Contains("the file is left as it is", run.StdErr);
        foreach (var (file, content) in before) Assert.Equal(content, File.ReadAllText(Path.Combine(_dir, file)));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.corrupt-*"));
        Assert.DoesNotContain("autoplay:", run.StdOut);
    }

    [Fact]
    public void ASecondGameOnAFolderInUseSaysSoAndTheFirstPlaysOnUntouched()
    {
        File.WriteAllText(PrefsPath, Saved);
        using var first = Executable.Running.Start(["--headless", "--autoplay", "--levels", "400", "--data-dir", _dir], prefix: FromATerminal);
        int reached = WaitForLevel(8, first);

        var second = Executable.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", _dir], underXvfb: false);

        Assert.Equal(1, second.ExitCode);
        AssertOneLine(second, $"kestrix: {_dir}: the data folder is in use by another game; close it or choose another folder with --data-dir");
        Assert.Equal("", second.StdOut);
        int later = WaitForLevel(reached + 1, first);
        Signal(first.Id, "TERM");
        var run = first.Wait();
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StdErr);
        Assert.True(CurrentLevel(PrefsPath) >= later);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void AQuitSignalDuringALevelSavesFlushesAndExits0(string signal)
    {
        using var game = Executable.Running.Start(["--headless", "--autoplay", "--levels", "400", "--data-dir", _dir], prefix: FromATerminal);
        int reached = WaitForLevel(2, game);

        Signal(game.Id, signal);
        var run = game.Wait(30);

        _output.WriteLine(run.StdErr);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StdErr);
        Assert.True(CurrentLevel(PrefsPath) >= reached);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        string[] log = File.ReadAllLines(Path.Combine(_dir, "kestrix.log"));
        int quitting = Array.FindIndex(log, l => l.EndsWith($"SIG{signal}: quitting", StringComparison.Ordinal));
        Assert.True(quitting >= 0, "no quitting line in the log");
        Assert.Contains(log[quitting..], l => l.Contains("quit after", StringComparison.Ordinal));
        // The analytics buffers reached the disk whole: every line is one complete event.
        foreach (string file in Directory.GetFiles(Path.Combine(_dir, "analytics"), "*.jsonl"))
        {
            string text = File.ReadAllText(file);
            Assert.EndsWith("\n", text);
            foreach (string line in text.TrimEnd('\n').Split('\n')) JsonDocument.Parse(line).Dispose();
        }
    }

    /// <summary>
    /// Runs the game on a small tmpfs of its own (a private mount, gone with the run) holding the save and filled up
    /// but for <paramref name="freePages"/> pages; what the run left there is copied to <paramref name="copyTo"/>.
    /// </summary>
    private Executable.Result RunOnAFullDisk(int freePages, string copyTo, params string[] args)
    {
        string mount = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(mount);
        Directory.CreateDirectory(copyTo);
        File.WriteAllText(Path.Combine(_dir, "seed.json"), Saved);
        string script = $"""
            mount -t tmpfs -o size=256k tmpfs '{mount}' || exit 97
            cp '{_dir}/seed.json' '{mount}/prefs.json'
            head -c {freePages * 4096} /dev/zero > '{mount}/spare'
            cat /dev/zero > '{mount}/filler' 2>/dev/null
            rm '{mount}/spare'
            "$@"; rc=$?
            rm '{mount}/filler'
            cp -a '{mount}/.' '{copyTo}/'
            exit $rc
            """;
        // Root mounts in a namespace of its own; anyone else maps themselves to root in a new user namespace first.
        string[] unshare = Environment.IsPrivilegedProcess ? ["unshare", "-m"] : ["unshare", "-rm"];
        var run = Executable.Run(["--data-dir", mount, .. args], underXvfb: false, prefix: [.. unshare, "sh", "-c", script, "sh"]);
        Assert.True(run.ExitCode != 97, "could not mount a tmpfs: " + run.StdErr);
        return run;
    }

    [Fact]
    public void ADiskThatFillsUpKeepsTheGameRunningWithOneLineAndTheSaveWhole()
    {
        string after = Path.Combine(_dir, "after");
        // Two free pages: one for the lock, one for the log's first lines; then every write fails for want of room.
        var run = RunOnAFullDisk(2, after, "--headless", "--autoplay", "--levels", "3");

        AssertOneLine(run, "prefs.json: cannot save progress (No space left on device");
        Assert.Contains("autoplay: 3 level(s) won, quitting", run.StdOut);
        // Progress it could not keep is worth saying with the exit code as well.
        Assert.Equal(1, run.ExitCode);
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(after, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(after, "prefs.json.tmp")));
    }

    [Fact]
    public void ADiskFullAtTheStartIsAFolderThatCannotBeWritten()
    {
        string after = Path.Combine(_dir, "after");
        var run = RunOnAFullDisk(0, after, "--headless", "--autoplay", "--levels", "1");

        Assert.Equal(1, run.ExitCode);
        AssertOneLine(run, "the data folder cannot be written (No space left on device");
        Assert.Equal(["prefs.json"], Directory.GetFiles(after).Select(Path.GetFileName));
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(after, "prefs.json")));
    }

    // Over a long session the log and the analytics files stay under their caps; started near the caps, so the
    // rotation happens within the run.
    [Fact]
    public void ThreeHundredLevelsKeepTheLogAndAnalyticsFilesUnderTheirCaps()
    {
        const long logCap = 1024 * 1024, analyticsCap = 10 * 1024 * 1024;
        string log = Path.Combine(_dir, "kestrix.log"), metrics = Path.Combine(_dir, "analytics", "app-metrics.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(metrics)!);
        File.WriteAllText(log, string.Concat(Enumerable.Repeat("2020-01-01 00:00:00.000 INFO an earlier run\n", (int)((logCap - 64 * 1024) / 43))));
        string oldEvent = "{\"time\":\"2020-01-01T00:00:00.000Z\",\"event\":\"earlier\"}\n";
        File.WriteAllText(metrics, string.Concat(Enumerable.Repeat(oldEvent, (int)((analyticsCap - 32 * 1024) / oldEvent.Length))));
        File.WriteAllText(metrics + ".1", "first previous\n");
        File.WriteAllText(metrics + ".2", "second previous\n");

        var run = Executable.Run(["--headless", "--autoplay", "--levels", "300", "--data-dir", _dir], underXvfb: false, timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, run.StdErr);
        // Each win stored the next level, and each level the player skipped after a failure moved it on without one.
        var summary = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(log), @"autoplay: paths: .*, (\d+) skip\(s\), ");
        Assert.True(summary.Success, "no autoplay summary in the log");
        Assert.Equal(300 + int.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), CurrentLevel(PrefsPath));
        Assert.InRange(new FileInfo(log).Length, 1, logCap);
        Assert.InRange(new FileInfo(log + ".1").Length, logCap - 64 * 1024, logCap);
        Assert.False(File.Exists(log + ".2"));
        Assert.Contains("autoplay: 300 level(s) won, quitting", File.ReadAllText(log));
        Assert.InRange(new FileInfo(metrics).Length, 1, analyticsCap);
        Assert.StartsWith(oldEvent, File.ReadAllText(metrics + ".1"));
        Assert.Equal("first previous\n", File.ReadAllText(metrics + ".2"));
        Assert.False(File.Exists(metrics + ".3"));
    }
}
