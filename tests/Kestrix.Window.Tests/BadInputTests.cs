using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// Bad input to the real game, one row each: damaged saves, unusable data folders, missing content, and a
/// remote-configuration server that misbehaves. Each row gives at most one clear line on stderr, its exit code,
/// no stack trace, nothing lost, and where the game can go on it plays (two levels of the autoplayer).
/// Rows found elsewhere: bad options (CommandLineTests), damaged content files (CommandLineTests and
/// BrokenFilesTests), a save that cannot be read or a folder in its place, a folder that cannot be written,
/// in use or full (DataFolderTests), server answers in-process (RemoteConfigTests).
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class BadInputTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrix-bad-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public BadInputTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    private const string Played = "autoplay: 2 level(s) won, quitting";
    private const string GoodSave = "{\n  \"IsTutPlaceDone\": 1,\n  \"current_level\": 4,\n  \"game_first_open\": 0,\n  \"hint_qty\": 2\n}";

    /// <summary>
    /// A row: what it does to the data folder (given its path) before the run, or the server it starts; the exit
    /// code; the start of the one stderr line ("" for none, paths as "…"); a line the log must hold.
    /// </summary>
    private sealed record Case(Action<string>? Arrange, int Exit, string Err, string? Out, ServerMode? Server = null, bool OwnContent = false);

    public enum ServerMode { Good, Silent, Huge, HugeDeclared, Garbage, Nested, RedirectLoop }

    private static Action<string> Save(byte[] bytes) => dir =>
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), bytes);
    };

    private static Action<string> Save(string text) => Save(Encoding.UTF8.GetBytes(text));

    private static void WriteFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "not a folder");
    }

    private static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + new string('}', depth);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // A save the game cannot use is kept aside, byte for byte, and the game plays from the defaults.
        ["save: corrupt"] = new(Save("{\"current_level\": 4, \"hint_qty\" 2}"), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: truncated"] = new(Save(GoodSave[..30]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: huge"] = new(Save("{\"current_level\": 4" + new string(' ', 2 * 1024 * 1024) + "}"), 0, "…/prefs.json: corrupt preferences (larger than 1024 KiB)", Played),
        ["save: nested 10000 deep"] = new(Save(Nest(10000)), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes"] = new(Save(new byte[4096]), 0, "…/prefs.json: corrupt preferences (", Played),
        ["save: NUL bytes after a good save"] = new(Save([.. Encoding.UTF8.GetBytes(GoodSave), .. new byte[512]]), 0, "…/prefs.json: corrupt preferences (", Played),
        // The data folder itself.
        ["data folder: missing, three levels deep"] = new(null, 0, "", Played),
        ["data folder: a file"] = new(dir => WriteFile(dir), 1, "kestrix: …/a/b/data: cannot create the data folder (a file, not a folder); choose another with --data-dir", null),
        ["data folder: under a file"] = new(dir => WriteFile(Path.GetDirectoryName(dir)!), 1, "kestrix: …/a/b/data: cannot create the data folder (…/a/b is a file, not a folder); choose another with --data-dir", null),
        // Content that is not there.
        ["content: a sound missing"] = new(null, 2, "kestrix: …/collections/SoundCollection.json: ", null, OwnContent: true),
        ["content: a level missing"] = new(null, 2, "kestrix: …/collections/LevelCollection.json: ", null, OwnContent: true),
        ["content: the material table missing"] = new(null, 2, "kestrix: …/collections/MaterialCollection.json: missing asset", null, OwnContent: true),
        ["content: the Chinese texts missing"] = new(null, 2, "kestrix: …/texts/zh.json: $: file not found", null, OwnContent: true),
        // The remote configuration: the defaults stay and the game plays, whatever the server does.
        ["server: good (the control row)"] = new(null, 0, "", "interstitial timer: 12", ServerMode.Good),
        ["server: never answers"] = new(null, 0, "", "interstitial timer: 30", ServerMode.Silent),
        ["server: 100 MB, no length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.Huge),
        ["server: 100 MB, length given"] = new(null, 0, "", "remote config: fetch failed: the answer is larger than 65536 bytes", ServerMode.HugeDeclared),
        ["server: garbage"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Garbage),
        ["server: nested 5000 deep"] = new(null, 0, "", "remote config: fetch failed: the answer is not JSON", ServerMode.Nested),
        ["server: redirects in a loop"] = new(null, 0, "", "remote config: fetch failed: the server answered 302", ServerMode.RedirectLoop),
    };

    /// <summary>The content rows: which file goes missing from a copy of the shipped content.</summary>
    private static readonly Dictionary<string, string> Missing = new()
    {
        ["content: a sound missing"] = "sounds/win.wav",
        ["content: a level missing"] = "levels/level_003.json",
        ["content: the material table missing"] = "collections/MaterialCollection.json",
        ["content: the Chinese texts missing"] = "texts/zh.json",
    };

    public static TheoryData<string> Rows => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void BadInputGivesOneClearLineAndLosesNothing(string row)
    {
        var c = Cases[row];
        string data = Path.Combine(_root, "a", "b", "data");
        c.Arrange?.Invoke(data);
        var before = Snapshot(data);
        var args = new List<string> { "--headless", "--autoplay", "--levels", "2", "--data-dir", data, "--seed", "3" };
        if (c.OwnContent)
        {
            string content = Path.Combine(_root, "content");
            CopyTree(Path.Combine(Executable.RepoRoot, "content"), content);
            File.Delete(Path.Combine(content, Missing[row]));
            args.AddRange(["--content", content]);
        }
        using var server = c.Server is { } mode ? new MisbehavingServer(mode) : null;
        if (server != null) args.AddRange(["--remote-config-url", server.Url]);

        var run = Executable.Run(args, underXvfb: false, timeoutSeconds: 60);
        _output.WriteLine($"exit {run.ExitCode}\nstderr: {run.StdErr}\nstdout: {run.StdOut}");

        Assert.Equal(c.Exit, run.ExitCode);
        string err = run.StdErr.TrimEnd();
        Assert.DoesNotContain('\n', err);
        Assert.DoesNotContain("   at ", err + run.StdOut);
        if (c.Err == "") Assert.Equal("", err);
        else Assert.Matches("^" + string.Join(".*", c.Err.Split('…').Select(System.Text.RegularExpressions.Regex.Escape)), err);
        if (c.Out != null) Assert.Contains(c.Out, run.StdOut);
        if (c.Exit == 0) Assert.Contains(Played, run.StdOut);

        // Nothing lost: a save set aside is there byte for byte; a refused start changed nothing.
        if (before.TryGetValue("prefs.json", out var saved) && c.Exit == 0 && err != "")
        {
            var aside = Directory.GetFiles(data, "prefs.corrupt-*.json");
            Assert.Single(aside);
            Assert.Equal(saved, File.ReadAllBytes(aside[0]));
        }
        if (c.Exit != 0) Assert.Equal(before.Keys.Order(), Snapshot(data).Keys.Order());
        if (server != null) Assert.True(server.Requests >= 1, "the game never asked the server");
    }

    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes) : new();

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
