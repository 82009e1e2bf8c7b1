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
public sealed class BadInputTests : IDisposable
{
    private readonly TempFolder _root = new("kestrix-bad");
    private readonly ITestOutputHelper _output;

    public BadInputTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _root.Dispose();

    private const string Played = "autoplay: 2 level(s) won, quitting";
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

    private static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + new string('}', depth);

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

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // A save the game cannot use is kept aside, byte for byte, and the game plays from the defaults.
        ["save: corrupt"] = new(Save("{\"current_level\": 4, \"hint_qty\" 2}"), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: truncated"] = new(Save(GoodSave[..30]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: huge"] = new(Save("{\"current_level\": 4" + new string(' ', 2 * 1024 * 1024) + "}"), 0, "…/prefs.json: corrupt preferences (larger than 1024 KiB)", Played),
        ["save: nested 10000 deep"] = new(Save(Nest(10000)), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes"] = new(Save(new byte[4096]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes after a good save"] = new(Save([.. Encoding.UTF8.GetBytes(GoodSave), .. new byte[512]]), 0, "…/prefs.json: corrupt preferences (", Played),
        // The stored level never wraps past the top of the range; one no player could have reached plays as level 1.
        ["save: current_level at the top of the 32-bit range"] = new(Level(int.MaxValue), 0, "", Played, Then: s =>
        {
            Assert.Equal([1, 2], LevelsStarted(s));
            Assert.Equal(2, Stored(s));
        }),
        ["save: current_level negative"] = new(Level(-4), 0, "", Played, Then: s => Assert.Equal(2, Stored(s))),
        ["save: current_level the largest kept"] = new(Level(9_999_999), 0, "", Played, Then: s =>
        {
            Assert.All(LevelsStarted(s), n => Assert.Equal(10_000_000, n));
            Assert.Equal(9_999_999, Stored(s));
        }),
        // A save kept elsewhere through a link goes on being updated there; the link stays a link.
        ["save: prefs.json a link to the save"] = new(s =>
        {
            Directory.CreateDirectory(s.Data);
            File.WriteAllText(Path.Combine(s.Root, "save.json"), GoodSave);
            File.CreateSymbolicLink(Path.Combine(s.Data, "prefs.json"), "../../../save.json");
        }, 0, "", Played, Then: s =>
        {
            Assert.Equal("../../../save.json", new FileInfo(Path.Combine(s.Data, "prefs.json")).LinkTarget);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Root, "save.json")));
            Assert.Equal(6, doc.RootElement.GetProperty("current_level").GetInt32());
            Assert.Empty(Directory.GetFiles(s.Root, "*.tmp"));
        }),
        ["save: prefs.json a link to a corrupt save"] = new(s =>
        {
            Directory.CreateDirectory(s.Data);
            File.WriteAllText(Path.Combine(s.Root, "save.json"), GoodSave[..30]);
            File.CreateSymbolicLink(Path.Combine(s.Data, "prefs.json"), Path.Combine(s.Root, "save.json"));
        }, 0, "…/prefs.json: corrupt preferences (", Played, Then: s =>
        {
            Assert.NotNull(new FileInfo(Path.Combine(s.Data, "prefs.json")).LinkTarget);
            Assert.Equal(GoodSave[..30], File.ReadAllText(Assert.Single(Directory.GetFiles(s.Data, "prefs.corrupt-*.json"))));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Root, "save.json")));
            Assert.Equal(2, doc.RootElement.GetProperty("current_level").GetInt32());
        }),
        // A folder where the save's temporary file goes is left alone and the saves go round it.
        ["save: a folder named prefs.json.tmp"] = new(s =>
        {
            Save(GoodSave)(s);
            Directory.CreateDirectory(Path.Combine(s.Data, "prefs.json.tmp", "inside"));
        }, 0, "", Played, Then: s =>
        {
            Assert.Equal(6, Stored(s));
            Assert.True(Directory.Exists(Path.Combine(s.Data, "prefs.json.tmp", "inside")));
            Assert.Empty(Directory.GetFiles(s.Data, "*.tmp"));
        }),
        // The data folder itself.
        ["data folder: missing, three levels deep"] = new(null, 0, "", Played),
        ["data folder: a file"] = new(s => WriteFile(s.Data), 1, "kestrix: …/a/b/data: cannot create the data folder (a file, not a folder); choose another with --data-dir", null),
        ["data folder: under a file"] = new(s => WriteFile(Path.GetDirectoryName(s.Data)!), 1, "kestrix: …/a/b/data: cannot create the data folder (…/a/b is a file, not a folder); choose another with --data-dir", null),
        ["data folder: a folder named kestrix.lock"] = new(s => Directory.CreateDirectory(Path.Combine(s.Data, "kestrix.lock")), 1,
            "kestrix: …/kestrix.lock: cannot lock the data folder (a folder, not a file); move it away, or choose another folder with --data-dir", null),
        // Named pipes where the game opens a file: opening one would wait for ever.
        ["data folder: a named pipe at kestrix.lock"] = new(Fifo("kestrix.lock"), 1, "kestrix: …/kestrix.lock: cannot lock the data folder (a named pipe, not a file)", null),
        ["data folder: a named pipe at prefs.json"] = new(Fifo("prefs.json"), 1, "kestrix: …/prefs.json: a named pipe, not a file; the game opens it as a file", null),
        ["data folder: a named pipe at kestrix.log"] = new(Fifo("kestrix.log"), 1, "kestrix: …/kestrix.log: a named pipe, not a file; the game opens it as a file", null),
        ["data folder: a named pipe at window.json"] = new(Fifo("window.json"), 1, "kestrix: …/window.json: a named pipe, not a file; the game opens it as a file", null),
        ["level: a named pipe as the --level file"] = new(s =>
        {
            MakeFifo(Path.Combine(s.Root, "try.json"));
            s.Args.AddRange(["--level", Path.Combine(s.Root, "try.json")]);
        }, 2, "kestrix: …/try.json: a named pipe, not a file", null),
        // No home folder: never a data folder under the current one.
        ["home: a folder that does not exist"] = new(s =>
        {
            s.GiveDataDir = false;
            s.Data = s.WorkDir;
            s.Env["HOME"] = Path.Combine(s.Root, "gone");
            s.Env["XDG_DATA_HOME"] = "";
        }, 1, "kestrix: no home folder to keep saves in (the home folder …/gone does not exist); give one with --data-dir DIR", null),
        ["home: XDG_DATA_HOME and HOME both relative"] = new(s =>
        {
            s.GiveDataDir = false;
            s.Data = s.WorkDir;
            s.Env["HOME"] = "relhome";
            s.Env["XDG_DATA_HOME"] = "relxdg";
        }, 1, "kestrix: no home folder to keep saves in (HOME is relhome, not an absolute path); give one with --data-dir DIR", null),
        ["home: XDG_DATA_HOME relative is ignored"] = new(s =>
        {
            s.GiveDataDir = false;
            s.Env["HOME"] = Directory.CreateDirectory(Path.Combine(s.Root, "home")).FullName;
            s.Env["XDG_DATA_HOME"] = "relxdg";
            s.Data = Path.Combine(s.Root, "home", ".local", "share", "kestrix");
        }, 0, "", Played, Then: s =>
        {
            Assert.Empty(Directory.GetFileSystemEntries(s.WorkDir));
            Assert.Equal(2, Stored(s, "current_level"));
        }),
        // Content that is not there, or leads outside its folder.
        ["content: a sound missing"] = new(s => File.Delete(Path.Combine(s.Content, "sounds/win.wav")), 2, "kestrix: …/collections/SoundCollection.json: ", null),
        ["content: a level missing"] = new(s => File.Delete(Path.Combine(s.Content, "levels/level_003.json")), 2, "kestrix: …/collections/LevelCollection.json: ", null),
        ["content: the material table missing"] = new(s => File.Delete(Path.Combine(s.Content, "collections/MaterialCollection.json")), 2,
            "kestrix: …/collections/MaterialCollection.json: missing asset", null),
        ["content: a sprite name that leaves the folder"] = new(s =>
        {
            Edit("levels/level_002.json", "\"levelSprite\": \"level_002\"", "\"levelSprite\": \"../../evil\"")(s);
            File.Copy(Path.Combine(s.Content, "sprites/level_002.png"), Path.Combine(s.Root, "evil.png"));
        }, 2, "kestrix: …/levels/level_002.json: levelSprite: \"../../evil\" is not a plain asset name", null),
        ["content: a level name that leaves the folder"] = new(Edit("collections/LevelCollection.json", "\"level_003\"", "\"../levels/level_003\""), 2,
            "kestrix: …/collections/LevelCollection.json: levels: \"../levels/level_003\" is not a plain asset name", null),
        ["content: a sound path that leaves the folder"] = new(Edit("collections/SoundCollection.json", "\"sounds/win.wav\"", "\"../content/sounds/win.wav\""), 2,
            "kestrix: …/collections/SoundCollection.json: win: \"../content/sounds/win.wav\" is not a path inside the content folder", null),
        ["content: two assets of one name"] = new(s => File.Copy(Path.Combine(s.Content, "levels/level_001.json"), Path.Combine(s.Content, "challenges/level_001.json")), 2,
            "kestrix: …/levels/level_001.json: name: asset name \"level_001\" is also used by …/challenges/level_001.json", null),
        ["content: a level file with a byte-order mark"] = new(s =>
        {
            string path = Path.Combine(s.Content, "levels/level_001.json");
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
        }, 0, "", Played),
        // A damaged player's build says so before its native library is loaded.
        ["install: libraylib.so missing"] = new(Damaged(File.Delete), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        ["install: libraylib.so cut short"] = new(Damaged(f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..4096])), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        ["install: libraylib.so garbled"] = new(Damaged(f =>
        {
            var bytes = File.ReadAllBytes(f);
            for (int i = 4096; i < bytes.Length; i += 4096) bytes[i] ^= 0x5A;
            File.WriteAllBytes(f, bytes);
        }), 1, "kestrix: the game's files are damaged: libraylib.so; reinstall it", null),
        // A quit asked for while the content is checked (the game's assembly is loaded): an orderly exit 0, nothing written.
        ["signal: SIGTERM during the content check"] = new(s =>
        {
            s.Args.Clear();
            s.Args.AddRange(["--headless", "--frames", "600"]);
            s.During = (_, game) =>
            {
                string maps = $"/proc/{game.Id}/maps";
                WaitFor(() => File.ReadAllText(maps).Contains("Kestrix.Game.dll", StringComparison.Ordinal), game, "the game's assembly is loaded");
                Signal(game.Id, "TERM");
            };
        }, 0, "", null, Then: s => Assert.False(Directory.Exists(s.Data), "the data folder was made after the quit")),
        // Whatever goes away during play is made again, or said once.
        ["play: the data folder deleted during play"] = new(s =>
        {
            s.Args[3] = "6";
            s.During = (s, game) =>
            {
                WaitFor(() => File.Exists(Path.Combine(s.Data, "prefs.json")) && Stored(s) >= 2, game, "level 3");
                // The game goes on writing as the folder goes: a file made meanwhile fails the first try.
                for (int tries = 0; Directory.Exists(s.Data); tries++)
                {
                    try { Directory.Delete(s.Data, true); }
                    catch (IOException) when (tries < 100) { }
                }
            };
        }, 0, "…/data: the data folder (or its lock) was deleted while the game ran; made it again with the lock, the log and the progress so far", "autoplay: 6 level(s) won", Then: s =>
        {
            Assert.True(File.Exists(Path.Combine(s.Data, "kestrix.lock")));
            Assert.Contains("the data folder (or its lock) was deleted while the game ran", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
            // Six wins and any skips: the progress from before the folder went is kept.
            Assert.InRange(Stored(s), 6, 12);
            Assert.Equal(1, Stored(s, "IsTutPlaceDone"));
        }),
        ["play: a full disk keeps the log in whole lines"] = new(s =>
        {
            Save(GoodSave)(s);
            string mount = Path.Combine(s.Root, "disk");
            Directory.CreateDirectory(mount);
            // Two free pages: the lock and the log's first lines; then every write fails for want of room.
            string script = $"""
                mount -t tmpfs -o size=256k tmpfs '{mount}' || exit 97
                cp '{s.Data}/prefs.json' '{mount}/prefs.json'
                head -c 8192 /dev/zero > '{mount}/spare'
                cat /dev/zero > '{mount}/filler' 2>/dev/null
                rm '{mount}/spare'
                "$@"; rc=$?
                rm '{mount}/filler'
                rm -r '{s.Data}'; mkdir '{s.Data}'
                cp -a '{mount}/.' '{s.Data}/'
                exit $rc
                """;
            s.Prefix = [.. Environment.IsPrivilegedProcess ? new[] { "unshare", "-m" } : ["unshare", "-rm"], "sh", "-c", script, "sh"];
            // Ten levels fill the log's one page, so a line is cut off at its end.
            s.Args[3] = "10";
            s.Args.AddRange(["--data-dir", mount]);
            s.GiveDataDir = false;
        }, 1, "…/prefs.json: cannot save progress (No space left on device", "autoplay: 10 level(s) won", Then: s =>
        {
            Assert.Equal(GoodSave, File.ReadAllText(Path.Combine(s.Data, "prefs.json")));
            string log = File.ReadAllText(Path.Combine(s.Data, "kestrix.log"));
            Assert.True(log.Length > 4000, "the log never filled up");
            Assert.True(log.EndsWith('\n'), "the log ends in half a line");
            // Nor is a line cut off and the next run into it.
            foreach (string line in log.TrimEnd('\n').Split('\n'))
                Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO|ERROR|DETAIL) (?!.*\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO|ERROR|DETAIL) )", line);
        }),
        ["play: a folder named window.json"] = new(s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Data, "window.json"));
            s.Window = true;
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30"]);
        }, 0, "", null, Then: s =>
        {
            Assert.True(Directory.Exists(Path.Combine(s.Data, "window.json")));
            Assert.Empty(Directory.GetFileSystemEntries(s.Data, "window.json.tmp*"));
            Assert.Contains("window.json: cannot save the window placement (a folder, not a file)", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
        }),
        ["play: the X server ends during play"] = new(s =>
        {
            s.Window = true;
            s.Args.RemoveAt(0);
            s.Args[2] = "20";
            s.During = (s, game) =>
            {
                WaitFor(() => File.Exists(Path.Combine(s.Data, "prefs.json")), game, "the first save");
                // xvfb-run's own X server, and no other.
                string children = File.ReadAllText($"/proc/{game.Id}/task/{game.Id}/children");
                int server = children.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)
                    .Single(pid => File.ReadAllText($"/proc/{pid}/comm").Trim() == "Xvfb");
                Signal(server, "KILL");
            };
        }, 1, "kestrix: the window's display went away during play (the X server ended or the connection broke)", null, Then: s =>
        {
            Assert.Contains("the window's display went away during play", File.ReadAllText(Path.Combine(s.Data, "kestrix.log")));
            Assert.True(Stored(s, "game_first_open") == 0);
        }),
        // Wrong options found at the start, not after the run.
        ["screenshot: to a folder"] = new(s =>
        {
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30", "--screenshot", s.Root]);
        }, 2, "kestrix: --screenshot: … is a folder; give a file name ending in .png", null),
        ["screenshot: a name without .png"] = new(s =>
        {
            s.Args.Clear();
            s.Args.AddRange(["--frames", "30", "--screenshot", Path.Combine(s.Root, "shot.jpg")]);
        }, 2, "kestrix: --screenshot: …/shot.jpg: the screenshot is a PNG file; give a name ending in .png", null),
        ["content: the Chinese texts missing"] = new(s => File.Delete(Path.Combine(s.Content, "texts/zh.json")), 2, "kestrix: …/texts/zh.json: $: file not found", null),
        // The remote configuration: the defaults stay and the game plays, whatever the server does.
        ["server: good (the control row)"] = new(null, 0, "", "interstitial timer: 12", ServerMode.Good),
        ["server: never answers"] = new(null, 0, "", "interstitial timer: 30", ServerMode.Silent),
        ["server: 100 MB, no length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.Huge),
        ["server: 100 MB, length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.HugeDeclared),
        ["server: garbage"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Garbage),
        ["server: nested 5000 deep"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Nested),
        ["server: redirects in a loop"] = new(null, 0, "", "remote config: fetch failed: the server answered 302", ServerMode.RedirectLoop),
        ["server: redirects to a file:// address"] = new(null, 0, "", "remote config: fetch failed: the server redirected to file://, not an http(s) address", ServerMode.RedirectToFile),
    };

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
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>An HTTP server on 127.0.0.1 that answers every request the way its mode says.</summary>
    private sealed class MisbehavingServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
        private readonly ServerMode _mode;
        private int _requests;

        public MisbehavingServer(ServerMode mode)
        {
            _mode = mode;
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
            _ = Task.Run(Serve);
        }

        public string Url { get; }
        public int Requests => Volatile.Read(ref _requests);

        private async Task Serve()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = Task.Run(() => Answer(client));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        }

        private async Task Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    var buffer = new byte[4096];
                    while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) return;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    Interlocked.Increment(ref _requests);
                    async Task Send(string status, string headers, byte[] body)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n"), _stop.Token);
                        await stream.WriteAsync(body, _stop.Token);
                    }
                    string json = "Content-Type: application/json\r\n";
                    switch (_mode)
                    {
                        case ServerMode.Good:
                            var good = Encoding.UTF8.GetBytes("{\"interstitialTimer\": 12}");
                            await Send("200 OK", json + $"Content-Length: {good.Length}\r\n", good);
                            break;
                        case ServerMode.Silent:
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            break;
                        case ServerMode.Huge or ServerMode.HugeDeclared:
                            const long hundredMb = 100L * 1024 * 1024;
                            await Send("200 OK", json + (_mode == ServerMode.HugeDeclared ? $"Content-Length: {hundredMb}\r\n" : ""), "["u8.ToArray());
                            var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1, ", 21845)));
                            for (long sent = 0; sent < hundredMb; sent += chunk.Length) await stream.WriteAsync(chunk, _stop.Token);
                            break;
                        case ServerMode.Garbage:
                            var noise = new byte[20000];
                            new Random(5).NextBytes(noise);
                            await Send("200 OK", json + $"Content-Length: {noise.Length}\r\n", noise);
                            break;
                        case ServerMode.Nested:
                            var deep = Encoding.UTF8.GetBytes(Nest(5000));
                            await Send("200 OK", json + $"Content-Length: {deep.Length}\r\n", deep);
                            break;
                        case ServerMode.RedirectLoop:
                            await Send("302 Found", $"Location: {Url}\r\nContent-Length: 0\r\n", []);
                            break;
                        case ServerMode.RedirectToFile:
                            await Send("302 Found", "Location: file:///etc/passwd\r\nContent-Length: 0\r\n", []);
                            break;
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
