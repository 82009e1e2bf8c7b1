using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Kestrix.Engine.Storage;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// Bad input to the real game, one row each: damaged saves, unusable data folders and homes, special files where
/// the game opens files, a damaged player's build, missing or hostile content, a quit asked for during the start, a
/// data folder or display that goes away in play, and a remote-configuration server that misbehaves. Each row gives
/// at most one clear line on stderr, its exit code, no stack trace, nothing lost (a refused start leaves the files
/// as they were), and where the game can go on it plays (two levels of the autoplayer).
/// Rows found elsewhere: bad options (CommandLineTests), damaged content files (CommandLineTests and
/// BrokenFilesTests), a save that cannot be read or a folder in its place, a folder that cannot be written,
/// in use or full (DataFolderTests), server answers in-process (RemoteConfigTests).
/// </summary>
[SupportedOSPlatform("linux")]
public sealed partial class BadInputTests : IDisposable
{
    private readonly TempFolder _root = new("kestrix-bad");
    private readonly ITestOutputHelper _output;

    public BadInputTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _root.Dispose();

    private const string Played = "autoplay: 2 level(s) won, quitting";
    /// <summary>
    /// Valid as it stands, so the rows built on it fail just for what is done to it. Its first 30
    /// characters end inside the name of the second key, which makes the truncated save.
    /// </summary>
    private const string GoodSave = "{\n  \"IsTutPlaceDone\": 1,\n  \"current_level\": 4,\n  \"game_first_open\": 0,\n  \"hint_qty\": 2\n}";

    /// <summary>
    /// How a row runs the game: the data folder it gives (and the files-as-they-were check looks at), the command
    /// line, the environment, the content, which build, and what happens while it runs.
    /// </summary>
    public sealed class Setup(string root)
    {
        public string Root { get; } = root;
        public string Data { get; set; } = Path.Combine(root, "a", "b", "data");
        public bool GiveDataDir { get; set; } = true;
        /// <summary>The command line before --data-dir; anything else than the default does not end in two won levels.</summary>
        public List<string> Args { get; } = ["--headless", "--autoplay", "--levels", "2", "--seed", "3"];
        public Dictionary<string, string> Env { get; } = new();
        public string WorkDir { get; } = Directory.CreateDirectory(Path.Combine(root, "cwd")).FullName;
        public bool Window { get; set; }
        /// <summary>A copy of the player's build to run instead of dotnet kestrix.dll, or null.</summary>
        public string? Build { get; set; }
        /// <summary>Done to the running game (a signal, a folder deleted); the run is then waited for.</summary>
        public Action<Setup, Executable.Running>? During { get; set; }
        /// <summary>The command the game runs under (a private full disk), or null.</summary>
        public string[]? Prefix { get; set; }
        private string? _content;

        /// <summary>A copy of the shipped content the game is given with --content, made on first use.</summary>
        public string Content
        {
            get
            {
                if (_content != null) return _content;
                _content = Path.Combine(Root, "content");
                CopyTree(Path.Combine(Executable.RepoRoot, "content"), _content);
                Args.AddRange(["--content", _content]);
                return _content;
            }
        }

        public bool Autoplays => Args.Count == 6 || (_content != null && Args.Count == 8);
    }

    /// <summary>
    /// A row: what it does before the run; the exit code; the start of the one stderr line ("" for none, paths as
    /// "…"); a line stdout must hold; the server it starts; what else must hold after the run.
    /// </summary>
    private sealed record Case(Action<Setup>? Arrange, int Exit, string Err, string? Out, ServerMode? Server = null, Action<Setup>? Then = null);

    public enum ServerMode { Good, Silent, Huge, HugeDeclared, Garbage, Nested, RedirectLoop, RedirectToFile }

    private static Action<Setup> Save(byte[] bytes) => s =>
    {
        Directory.CreateDirectory(s.Data);
        File.WriteAllBytes(Path.Combine(s.Data, "prefs.json"), bytes);
    };

    private static Action<Setup> Save(string text) => Save(Encoding.UTF8.GetBytes(text));

    private static Action<Setup> Level(int level) => Save(GoodSave.Replace("\"current_level\": 4", $"\"current_level\": {level}", StringComparison.Ordinal));

    /// <summary>
    /// Puts a file where a folder is expected. Given the data path it blocks the folder itself;
    /// given the parent it blocks the path above it.
    /// </summary>
    private static void WriteFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "not a folder");
    }

    private static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static Action<Setup> Fifo(string name) => s => MakeFifo(Path.Combine(s.Data, name));

    internal static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + new string('}', depth);

    /// <summary>Replaces text in a file of the row's content copy.</summary>
    private static Action<Setup> Edit(string file, string find, string replace) => s =>
    {
        string path = Path.Combine(s.Content, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    };

    /// <summary>A copy of the player's build, with <paramref name="damage"/> done to its raylib.</summary>
    private static Action<Setup> Damaged(Action<string> damage) => s =>
    {
        s.Build = PlayerBuild.CopyTo(s.Root);
        damage(Path.Combine(s.Build, "libraylib.so"));
    };

    private static int Stored(Setup s, string key = "current_level")
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Data, "prefs.json")));
            return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : int.MinValue;
        }
        catch (IOException)
        {
            return int.MinValue;
        }
    }

    /// <summary>The level numbers the game reported starting, in order (the analytics' level_start events).</summary>
    private static List<int> LevelsStarted(Setup s) =>
        File.ReadLines(Path.Combine(s.Data, "analytics", "app-metrics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "level_start")
            .Select(e => e.GetProperty("params").GetProperty("level").GetInt32()).ToList();

    private static void WaitFor(Func<bool> condition, Executable.Running game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(game.HasExited, "the game ended before " + what);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), what + ": not within 60 s");
            Thread.Sleep(1);
        }
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>
    /// Passes names instead of cases, since Case is private and cannot appear in a public
    /// signature; the test looks the case up again.
    /// </summary>
    public static TheoryData<string> Rows => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void BadInputGivesOneClearLineAndLosesNothing(string row)
    {
        var c = Cases[row];
        var s = new Setup(_root);
        c.Arrange?.Invoke(s);
        var before = Snapshot(s.Data);
        // Every line of the log on the console: some rows look for an information line there.
        var args = new List<string>(s.Args) { "--verbose" };
        if (s.GiveDataDir) args.AddRange(["--data-dir", s.Data]);
        using var server = c.Server is { } mode ? new MisbehavingServer(mode) : null;
        if (server != null) args.AddRange(["--remote-config-url", server.Url]);

        Executable.Result run;
        using (var game = Executable.Running.Start(args, s.Window, s.Prefix ?? ["env", "--default-signal=INT,HUP,TERM"], s.Env,
            program: s.Build == null ? null : Path.Combine(s.Build, "kestrix"), workingDirectory: s.WorkDir))
        {
            s.During?.Invoke(s, game);
            run = game.Wait(120);
        }
        _output.WriteLine($"exit {run.ExitCode}\nstderr: {run.StdErr}\nstdout: {run.StdOut}");

        Assert.True(run.ExitCode != 97, "could not mount a tmpfs: " + run.StdErr);
        Assert.Equal(c.Exit, run.ExitCode);
        string err = run.StdErr.TrimEnd();
        Assert.DoesNotContain('\n', err);
        Assert.DoesNotContain("   at ", err + run.StdOut);
        if (c.Err == "") Assert.Equal("", err);
        else Assert.Matches("^" + string.Join(".*", c.Err.Split('…').Select(System.Text.RegularExpressions.Regex.Escape)), err);
        if (c.Out != null) Assert.Contains(c.Out, run.StdOut);
        if (c.Exit == 0 && s.Autoplays && s.During == null) Assert.Contains(Played, run.StdOut);

        // Nothing lost: a save set aside is there byte for byte; a refused start changed nothing.
        if (before.TryGetValue("prefs.json", out var saved) && c.Exit == 0 && err != "" && !saved.AsSpan().StartsWith("link "u8))
        {
            var aside = Directory.GetFiles(s.Data, "prefs.corrupt-*.json");
            Assert.Single(aside);
            Assert.Equal(saved, File.ReadAllBytes(aside[0]));
        }
        if (c.Exit != 0 && s.During == null && s.Prefix == null)
        {
            var after = Snapshot(s.Data);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
        }
        if (server != null) Assert.True(server.Requests >= 1, "the game never asked the server");
        c.Then?.Invoke(s);
    }

    /// <summary>Every entry of a folder: a file's bytes; a folder, a link or a named pipe by what it is.</summary>
    private static Dictionary<string, byte[]> Snapshot(string dir)
    {
        var map = new Dictionary<string, byte[]>();
        if (!Directory.Exists(dir)) return map;
        foreach (string f in Directory.GetFileSystemEntries(dir))
        {
            var info = new FileInfo(f);
            var kind = FileKind.Of(f);
            map[Path.GetFileName(f)] = info.LinkTarget is { } link ? Encoding.UTF8.GetBytes("link " + link)
                : kind == FileKind.Kind.Regular ? File.ReadAllBytes(f) : Encoding.UTF8.GetBytes(kind.ToString());
        }
        return map;
    }

    private static void CopyTree(string from, string to)
    {
        // Walks files, so a folder without any file in it is not copied.
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
