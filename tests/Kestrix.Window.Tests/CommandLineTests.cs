/*
 * Checks how the game's start-up handles its arguments and the files they point to, in two ways.
 * Some tests call LaunchOptions.Parse inside the test process and look at the returned outcome and
 * the filled-in options. Others start the built game through Executable.Run and judge it by exit
 * code, stdout, stderr and the kestrix.log in its data folder. One test leaves arguments aside and
 * saves and loads a WindowPlacement directly. Tests that write files do so under a temp folder
 * with a fresh Guid in its name, so they share no state and need no order.
 */
using Kestrix.Desktop;

namespace Kestrix.Window.Tests;

/// <summary>
/// The contract held here for a refused start: the message begins with "kestrix: ", names the
/// option or file at fault and fits on one line, and the process exits with 2. Most messages are
/// compared word for word, so rewording one in the game means changing it here too.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover three kinds of refusal: a value of the wrong form, a value out of range, and
    /// an option that lacks or clashes with another. "-540x960" counts as wrong form, while "10x10"
    /// parses and then fails the 64 to 16384 limit. The bad --levels values come with --autoplay,
    /// since without it the answer would be the "only counts with --autoplay" message. 99999999999
    /// does not fit an int and must read like any other bad number.
    /// </summary>
    [Theory]
    [InlineData("--size 12", "kestrix: --size: expected WxH, e.g. 540x960")]
    [InlineData("--size 10x10", "kestrix: --size: 10x10 is out of range: each side from 64 to 16384 pixels, e.g. 540x960")]
    [InlineData("--size 0x0", "kestrix: --size: 0x0 is out of range: each side from 64 to 16384 pixels, e.g. 540x960")]
    [InlineData("--size 540x99999", "kestrix: --size: 540x99999 is out of range: each side from 64 to 16384 pixels, e.g. 540x960")]
    [InlineData("--size -540x960", "kestrix: --size: expected WxH, e.g. 540x960")]
    [InlineData("--size 540x", "kestrix: --size: expected WxH, e.g. 540x960")]
    [InlineData("--frames -3", "kestrix: --frames: expected a number of frames, 1 or more")]
    [InlineData("--frames ten", "kestrix: --frames: expected a number of frames, 1 or more")]
    [InlineData("--frames -1", "kestrix: --frames: expected a number of frames, 1 or more")]
    [InlineData("--frames 0", "kestrix: --frames: expected a number of frames, 1 or more")]
    [InlineData("--autoplay --levels abc", "kestrix: --levels: expected a number of levels, 1 or more")]
    [InlineData("--autoplay --levels 99999999999", "kestrix: --levels: expected a number of levels, 1 or more")]
    [InlineData("--seed 1.5", "kestrix: --seed: expected a whole number, e.g. 12345")]
    [InlineData("--launch-extra notif", "kestrix: --launch-extra: expected K=V, e.g. message=notif")]
    [InlineData("--remote-config-url ftp://x", "kestrix: --remote-config-url: expected an http or https address")]
    [InlineData("--levels 3", "kestrix: --levels: only counts with --autoplay")]
    [InlineData("--autoplay-hints", "kestrix: --autoplay-hints: only counts with --autoplay")]
    [InlineData("--headless", "kestrix: --headless: give --frames N (or --autoplay or --monkey, which end on their own)")]
    [InlineData("--screenshot a.png", "kestrix: --screenshot: give --frames N to say which frame to save")]
    [InlineData("--headless --frames 5 --screenshot a.png", "kestrix: --screenshot: needs a window; drop --headless")]
    [InlineData("--dump-layout a.json", "kestrix: --dump-layout: give --frames N to say which frame to write")]
    [InlineData("--language fr", "kestrix: --language: expected en or zh, not \"fr\"")]
    [InlineData("--language zh_CN", "kestrix: --language: expected en or zh, not \"zh_CN\"")]
    [InlineData("--resize-to big", "kestrix: --resize-to: expected WxH, e.g. 960x960")]
    [InlineData("--headless --frames 5 --pad-script pad.txt", "kestrix: --pad-script: needs a window; drop --headless")]
    [InlineData("--scene nowhere", "kestrix: --scene: unknown scene \"nowhere\" (known: render-test, ui-list, ui-kit)")]
    [InlineData("--open nowhere", "kestrix: --open: unknown screen \"nowhere\" (known: game, time-up, failed, settings, settings-keys, rate, win, win-special, win-stage, win-challenge, special-unlocked, challenge-unlocked, levels, challenges, my-levels, levels-middle, level-preview, challenge-preview, tap-to-continue, lesson-hold, gift, challenge-failed, review)")]
    public void BadOptionsGiveOneClearLine(string args, string expected)
    {
        // Splitting on single spaces turns "--size 12" into two arguments, so no value in these
        // rows may contain a space. The options object is filled in even when the outcome is
        // Error, because it carries the message.
        Assert.Equal(LaunchOptions.Outcome.Error, LaunchOptions.Parse(args.Split(' '), out var o));
        Assert.Equal(expected, o.Error);
    }

    [Theory]
    [InlineData("--data-dir", "", "kestrix: --data-dir: expected a folder path")]
    [InlineData("--content", "  ", "kestrix: --content: expected a folder path")]
    [InlineData("--data-dir", "a\0b", "kestrix: --data-dir: expected a folder path")]
    [InlineData("--screenshot", "", "kestrix: --screenshot: expected a file path, e.g. shot.png")]
    [InlineData("--dump-layout", " ", "kestrix: --dump-layout: expected a file path, e.g. layout.json")]
    public void PathOptionsThatAreNoPathGiveOneClearLine(string option, string value, string expected)
    {
        // Only the tests can pass a NUL; a shell cannot, but an empty or blank argument it can.
        var args = new[] { option, value.Replace("\\0", "\0"), "--frames", "3" };
        // The arguments are built as an array because a blank value would not survive a split on
        // spaces. The added "--frames 3" gives --screenshot and --dump-layout the frame they ask
        // for, leaving the path as the one thing to complain about.
        Assert.Equal(LaunchOptions.Outcome.Error, LaunchOptions.Parse(args, out var o));
        Assert.Equal(expected, o.Error);
    }

    [Fact]
    public void UnknownOptionNamesItself()
    {
        Assert.Equal(LaunchOptions.Outcome.Error, LaunchOptions.Parse(new[] { "--colour", "red" }, out var o));
        // Just the prefix, the option's name and the absence of a line break are fixed here, so
        // the rest of the wording is free to change.
        Assert.StartsWith("kestrix: ", o.Error);
        Assert.Contains("--colour", o.Error);
        Assert.DoesNotContain('\n', o.Error!);
    }

    [Fact]
    public void GoodOptionsFillHostAndGameOptions()
    {
        var args = "--data-dir d --content c --size 800x600 --fullscreen --frames 120 --screenshot s.png --autoplay --autoplay-hints --levels 3 --seed -7 --launch-extra message=notif --launch-extra a=b=c --remote-config-url https://example.org/cfg --verbose"
            .Split(' ');
        Assert.Equal(LaunchOptions.Outcome.Run, LaunchOptions.Parse(args, out var o));
        // Relative folders come back as full paths, resolved against the current directory of the
        // process that parses them.
        Assert.Equal(Path.GetFullPath("d"), o.Host.DataDir);
        Assert.Equal(Path.GetFullPath("c"), o.Host.ContentDir);
        Assert.Equal((800, 600), (o.Host.Width, o.Host.Height));
        Assert.True(o.SizeGiven);
        Assert.True(o.Host.FullScreen);
        Assert.Equal(120, o.Host.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Host.Screenshot);
        Assert.True(o.Game.Autoplay);
        Assert.True(o.Game.AutoplayHints);
        Assert.Equal(3, o.Game.Levels);
        // A value that starts with a dash is still taken as the value of --seed, not as another
        // option.
        Assert.Equal(-7, o.Host.Seed);
        Assert.Equal("notif", o.Game.LaunchExtras["message"]);
        // The pair is cut at its first equals sign, so "a=b=c" gives key "a" and value "b=c".
        // Repeating --launch-extra adds to the entries: "message" from the earlier one is still
        // there.
        Assert.Equal("b=c", o.Game.LaunchExtras["a"]);
        Assert.Equal("https://example.org/cfg", o.Game.RemoteConfigUrl);
        Assert.True(o.Host.Verbose);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void DefaultsAreThePortraitWindowAndTheShippedContent()
    {
        Assert.Equal(LaunchOptions.Outcome.Run, LaunchOptions.Parse(Array.Empty<string>(), out var o));
        Assert.Equal((540, 960), (o.Host.Width, o.Host.Height));
        // Width and height alone cannot show whether the user asked for 540x960 or got it by
        // default; this flag tells the two apart.
        Assert.False(o.SizeGiven);
        // Zero stands for no --frames option: Parse refuses an explicit "--frames 0", so the two
        // cannot be confused.
        Assert.Equal(0, o.Host.Frames);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), o.Host.ContentDir);
        Assert.Equal(Kestrix.Engine.Hosting.HostOptions.DefaultDataDir(), o.Host.DataDir);
        // Help is an outcome of its own, neither Run nor Error, so a caller has three cases to
        // handle.
        Assert.Equal(LaunchOptions.Outcome.Help, LaunchOptions.Parse(new[] { "--help" }, out _));
    }

    [Fact]
    public void ExecutableRejectsABadOptionWithOneLineOnStderr()
    {
        // No virtual display is needed, as the run must end while reading its options, before any
        // window.
        var run = Executable.Run(new[] { "--size", "12" }, underXvfb: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("kestrix: --size: expected WxH, e.g. 540x960", run.StdErr.TrimEnd());
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void ExecutableRejectsAMissingContentFolder()
    {
        string missing = Path.Combine(Path.GetTempPath(), "kestrix-no-content-" + Guid.NewGuid().ToString("N"));
        // The options themselves are valid, with --headless given the --frames it requires, so the
        // missing folder is what stops the run. The message then names the path instead of an
        // option.
        var run = Executable.Run(new[] { "--headless", "--frames", "1", "--content", missing }, underXvfb: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"kestrix: {missing}: content folder not found", run.StdErr.TrimEnd());
    }

    [Fact]
    public void HeadlessRunStepsTheGameAndQuits()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-headless-" + Guid.NewGuid().ToString("N"));
        var run = Executable.Run(new[] { "--headless", "--frames", "600", "--data-dir", dir }, underXvfb: false);
        // Passing stderr as the assert's message puts the game's own complaint in the test report
        // when the exit code is not 0.
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("quit after 600 frames", File.ReadAllText(Path.Combine(dir, "kestrix.log")));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Trims each line and drops blank ones, so line endings and trailing newlines do not affect
    /// the counts compared below: "a\r\n\n b\n" gives "a" and "b".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void APlainRunPrintsTheStartUpLineAndVerboseEverythingTheLogGets()
    {
        // Each run gets its own data folder, so each log holds the lines of one run and can be
        // counted against that run's output.
        string quiet = Path.Combine(Path.GetTempPath(), "kestrix-quiet-" + Guid.NewGuid().ToString("N"));
        string loud = Path.Combine(Path.GetTempPath(), "kestrix-verbose-" + Guid.NewGuid().ToString("N"));
        try
        {
            var plain = Executable.Run(new[] { "--headless", "--frames", "300", "--data-dir", quiet }, underXvfb: false);
            Assert.True(plain.ExitCode == 0, plain.StdErr);
            var printed = Lines(plain.StdOut + plain.StdErr);
            // Both streams are counted together, so a line moved from stdout to stderr would still
            // count against the limit of two.
            Assert.True(printed.Length <= 2, "a plain run printed:\n" + string.Join("\n", printed));
            Assert.Contains(printed, l => l.StartsWith("start-up: shapes can be picked at frame", StringComparison.Ordinal));
            // The file is as full as ever: the quiet console leaves nothing out of it.
            string log = File.ReadAllText(Path.Combine(quiet, "kestrix.log"));
            Assert.Contains("INFO house ads: network started", log);
            Assert.Contains("INFO start-up: shapes can be picked", log);

            var verbose = Executable.Run(new[] { "--headless", "--frames", "300", "--data-dir", loud, "--verbose" }, underXvfb: false);
            Assert.True(verbose.ExitCode == 0, verbose.StdErr);
            var all = Lines(verbose.StdOut);
            var logged = Lines(File.ReadAllText(Path.Combine(loud, "kestrix.log")));
            Assert.True(all.Length > 2, "--verbose printed no more than a plain run");
            // Numbers of lines are compared, not their text, because a log line carries more than
            // the console line: the log has "INFO house ads: network started" where the console
            // has the message alone.
            Assert.Equal(logged.Length, all.Length);
            // On an array this looks for a whole element equal to the text, so it also shows that
            // the console line has no "INFO" prefix. The checks on the plain run's log search for
            // a substring.
            Assert.Contains("house ads: network started", all);
        }
        finally
        {
            // A folder that was never created, because an earlier assert failed, raises
            // DirectoryNotFoundException. That is an IOException, so it is swallowed and does not
            // hide the real failure.
            foreach (string d in new[] { quiet, loud })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void LevelNamesALevelOfTheContentOrAFileAndKeepsTheTryApart()
    {
        Assert.Equal(LaunchOptions.Outcome.Run, LaunchOptions.Parse(new[] { "--content", "c", "--level", "level_005" }, out var byName));
        // A bare name is looked up in the chosen content folder: "level_005" with content "c"
        // becomes c/levels/level_005.json as a full path.
        Assert.Equal(Path.GetFullPath(Path.Combine("c", "levels", "level_005.json")), byName.Game.LevelPath);
        // With --level and no --data-dir, the data folder switches to a separate one, which keeps
        // a tried level away from the player's saved progress.
        Assert.Equal(LaunchOptions.TryLevelDataDir(), byName.Host.DataDir);
        Assert.NotEqual(Kestrix.Engine.Hosting.HostOptions.DefaultDataDir(), byName.Host.DataDir);
        Assert.Equal(LaunchOptions.Outcome.Run, LaunchOptions.Parse(new[] { "--level", "drafts/tree.json", "--data-dir", "d" }, out var byFile));
        Assert.Equal(Path.GetFullPath("drafts/tree.json"), byFile.Game.LevelPath);
        // An explicit --data-dir wins over the separate folder for tried levels.
        Assert.Equal(Path.GetFullPath("d"), byFile.Host.DataDir);
        Assert.Equal(LaunchOptions.Outcome.Error, LaunchOptions.Parse(new[] { "--level", " " }, out var blank));
        Assert.StartsWith("kestrix: --level: expected a level name", blank.Error);
    }

    [Fact]
    public void ExecutableTriesOneLevelWithoutTouchingThePlayersFolder()
    {
        string home = Path.Combine(Path.GetTempPath(), "kestrix-xdg-" + Guid.NewGuid().ToString("N"));
        // Pointing XDG_DATA_HOME at a temp folder lets the test see which data folders the game
        // creates, and keeps the run out of the real home of whoever runs it.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home };
        try
        {
            // --headless is accepted without --frames here because --autoplay ends by itself, in
            // this case after one won level.
            var run = Executable.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--level", "level_004" }, underXvfb: false, environment: env);
            Assert.True(run.ExitCode == 0, run.StdErr);
            Assert.False(Directory.Exists(Path.Combine(home, "kestrix")), "the player's data folder was created");
            string log = File.ReadAllText(Path.Combine(home, "kestrix-level-try", "kestrix.log"));
            Assert.Contains("level: playing \"level_004\" alone", log);
            Assert.Contains("autoplay: 1 level(s) won, quitting", log);

            var bad = Executable.Run(new[] { "--headless", "--frames", "1", "--level", "no_such_level" }, underXvfb: false, environment: env);
            Assert.Equal(2, bad.ExitCode);
            // The leading .* stands for the content folder's path, which depends on where the game
            // was built. As the dot does not match a newline, the pattern also demands a single
            // line.
            Assert.Matches(@"^kestrix: .*levels/no_such_level\.json: level file not found$", bad.StdErr.TrimEnd());
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row gives the file to damage, the kind of damage, and the start of the expected
    /// message. The text before the first ": " is the file the message must name, which need not be
    /// the damaged one: a cut win.wav is reported against SoundCollection.json, the file that
    /// refers to it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedContent => new()
    {
        { "levels/level_002.json", "palette", "levels/level_002.json: palette: expected an object of one-character colour names, got null" },
        { "sounds/win.wav", "truncate", "collections/SoundCollection.json: win: " },
        { "fonts/kestrix-ui.otf", "truncate", "fonts/kestrix-ui.otf: truncated font: " },
        { "sprites/level_002.png", "truncate", "levels/level_002.json: levelSprite: sprites/level_002.png: truncated PNG" },
    };

    /// <summary>The window run: a damaged file stops the start before raylib is handed anything.</summary>
    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void ExecutableStopsOnDamagedContentWithOneLine(string file, string damage, string expected)
    {
        string content = Path.Combine(Path.GetTempPath(), "kestrix-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Executable.RepoRoot, "content"), "*", SearchOption.AllDirectories))
            {
                // Rebuilds the same subfolders under the temp copy, so
                // content/levels/level_002.json lands in levels/level_002.json there. The
                // repository's own files are only read.
                string to = Path.Combine(content, Path.GetRelativePath(Path.Combine(Executable.RepoRoot, "content"), f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            string target = Path.Combine(content, file);
            // Sixty bytes keep the beginning of the file but not its body, so the game meets a
            // file that starts normally and then breaks off.
            if (damage == "truncate") File.WriteAllBytes(target, File.ReadAllBytes(target)[..60]);
            else File.WriteAllText(target, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(target), "\"palette\": \\{[^}]*\\}", "\"palette\": null"));
            // This run needs a display, hence Xvfb. The data folder lies inside the copied
            // content, so one delete clears both, and --frames 5 ends the run if the damage goes
            // unnoticed.
            var run = Executable.Run(new[] { "--content", content, "--frames", "5", "--data-dir", Path.Combine(content, "data") }, underXvfb: true);
            Assert.Equal(2, run.ExitCode);
            string line = run.StdErr.TrimEnd();
            // Puts the temp folder in front of the file name and leaves the rest alone:
            // "levels/level_002.json: palette: ..." becomes "kestrix:
            // <content>/levels/level_002.json: palette: ...". Comparing just the start allows rows
            // such as "win: " to leave the closing detail open.
            Assert.StartsWith("kestrix: " + Path.Combine(content, expected.Split(": ")[0]) + ": " + expected[(expected.IndexOf(": ", StringComparison.Ordinal) + 2)..], line);
            Assert.Single(line.Split('\n'));
        }
        finally
        {
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void WindowPlacementRoundTripsAndIgnoresNonsense()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A folder with no saved placement gives null, not an exception; the broken files below
        // must give the same answer, so a caller has one case to handle.
        Assert.Null(WindowPlacement.Load(dir));
        new WindowPlacement { Width = 600, Height = 900, X = 40, Y = 30 }.Save(dir);
        var back = WindowPlacement.Load(dir);
        Assert.NotNull(back);
        Assert.Equal((600, 900, 40, 30), (back.Width, back.Height, back.X, back.Y));
        File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), "{ not json");
        Assert.Null(WindowPlacement.Load(dir));
        // Well-formed JSON this time, with the height of 900 that loaded before but a width of 5,
        // so it is the values that must be refused, not the syntax.
        File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), """{ "width": 5, "height": 900, "x": 0, "y": 0 }""");
        Assert.Null(WindowPlacement.Load(dir));
        Directory.Delete(dir, true);
    }
}
