/*
 * Turns the command-line arguments into checked settings for a run, or into one line saying why
 * the run cannot start. Parse hands the arguments to System.CommandLine, returns early on a syntax
 * error or a help request, and otherwise lets Fill check the values and copy them into Host, Game
 * and the properties here. The first value that fails a check goes through Fail, which stores the
 * line in Error. Fill works from top to bottom and later checks read what earlier ones stored, so
 * the order of its blocks matters. Launcher then acts on the returned Outcome and reads the same
 * options object.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Kestrix.Engine.Hosting;
using Kestrix.Game;

namespace Kestrix.Desktop;

/// <summary>The command line, parsed and checked: host and game options, or one error line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// These names are matched exactly, case included, by the check in Fill and again by
    /// Launcher.StartScene. A new scene must be added in both: a name that passes Fill but has no
    /// branch there would start the game itself.
    /// </summary>
    public const string RenderTestScene = "render-test";
    public const string UiListScene = "ui-list";
    public const string UiKitScene = "ui-kit";

    /// <summary>
    /// Host and Game begin with their own defaults. Fill assigns a text option's setting when the
    /// option was given, so leaving it out keeps the default; plain flags are assigned either way.
    /// </summary>
    public HostOptions Host { get; } = new();
    public GameOptions Game { get; } = new();
    public bool Headless { get; private set; }
    /// <summary>True when --size was given (it then wins over the remembered window size).</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>A maintainer scene instead of the game (the window test's scene), or null.</summary>
    public string? Scene { get; private set; }
    /// <summary>A size the window is set to a few frames in (a maintainer option for the resize test), or null.</summary>
    public (int Width, int Height)? ResizeTo { get; private set; }
    /// <summary>Where the last frame's UI elements are written as JSON (a maintainer option for tests), or null.</summary>
    public string? DumpLayout { get; private set; }
    /// <summary>A file of pad states the window backend plays into raylib (a maintainer option for the pad's window test), or null.</summary>
    public string? PadScript { get; private set; }

    /// <summary>What parsing decided: run, show help, or fail with <see cref="Error"/>.</summary>
    public enum Outcome { Run, Help, Error }

    /// <summary>
    /// Set by Fail alone, so it stays null when Parse returns Run or Help.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// These static objects are both the definitions BuildCommand registers and the keys Fill
    /// passes to GetValue, so the two must use the same instances. Numbers and sizes are declared
    /// as strings so that Fill parses them itself and words its own error lines.
    /// </summary>
    private static readonly Option<string> DataDir = new("--data-dir") { Description = "preferences, logs and analytics files (default: the user's data folder)", HelpName = "DIR" };
    private static readonly Option<string> Content = new("--content") { Description = "content folder (default: the shipped content/)", HelpName = "DIR" };
    private static readonly Option<string> Size = new("--size") { Description = "window size in pixels (default 540x960, or the last size)", HelpName = "WxH" };
    private static readonly Option<bool> FullScreen = new("--fullscreen") { Description = "open full screen (F11 switches at run time)" };
    /// <summary>
    /// The trailing underscore keeps the field apart from the Headless property, since one class
    /// cannot hold two members of the same name.
    /// </summary>
    private static readonly Option<bool> Headless_ = new("--headless") { Description = "no window: fixed 60 Hz steps, no drawing, as fast as possible" };
    private static readonly Option<string> Frames = new("--frames") { Description = "quit after N frames", HelpName = "N" };
    private static readonly Option<string> Screenshot = new("--screenshot") { Description = "save the last frame as PNG before quitting (window mode, with --frames)", HelpName = "FILE" };
    private static readonly Option<string> DumpLayoutOption = new("--dump-layout") { Description = "write every UI element of the last frame (with --frames) as JSON: name, kind, text, rectangle in window pixels, visible, interactable (maintainers, tests)", HelpName = "FILE" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "a built-in player solves each level and presses the buttons that lead on" };
    private static readonly Option<bool> AutoplayHints = new("--autoplay-hints") { Description = "with --autoplay: the built-in player also asks for hints, on a seeded share of the shapes" };
    private static readonly Option<string> Levels = new("--levels") { Description = "with --autoplay: quit after N won main levels", HelpName = "N" };
    private static readonly Option<bool> SoakReportOption = new("--soak-report") { Description = "after each scene reload, log what is left alive and the managed heap (leak hunting; slows reloads)" };
    private static readonly Option<string> Monkey = new("--monkey") { Description = "random clicks, drags, wheel turns and keys for N seconds, checking for stuck states; then quit", HelpName = "SECONDS" };
    private static readonly Option<string> Seed = new("--seed") { Description = "seed of the game's random numbers", HelpName = "N" };
    /// <summary>
    /// An array type gathers the values of repeated uses: --launch-extra a=1 --launch-extra b=2
    /// gives two entries.
    /// </summary>
    private static readonly Option<string[]> LaunchExtra = new("--launch-extra") { Description = "a string extra of the launch, e.g. message=notif (repeatable)", HelpName = "K=V" };
    private static readonly Option<string> RemoteConfigUrl = new("--remote-config-url") { Description = "address of the remote configuration server", HelpName = "URL" };
    private static readonly Option<string> Import = new("--import") { Description = "make a level of this picture (PNG, JPEG, WebP, GIF or BMP): its board, the choices and Play / Keep / Discard over the home screen", HelpName = "PICTURE" };
    private static readonly Option<string> Level = new("--level") { Description = "play this one level in normal mode (a name under content/levels/ or a .json file); progress goes to a separate data folder unless --data-dir is given", HelpName = "NAME|FILE" };
    private static readonly Option<bool> VerboseOption = new("--verbose") { Description = "print every line of the log, not only warnings, errors and the start-up line" };
    private static readonly Option<string> LanguageOption = new("--language") { Description = "show the game in this language for this run: en or zh (default: the settings' choice, else the system's)", HelpName = "en|zh" };
    /// <summary>
    /// Hidden keeps this option and the three below out of the help text; they are parsed and
    /// checked like the others.
    /// </summary>
    private static readonly Option<string> SceneOption = new("--scene") { Hidden = true };
    private static readonly Option<string> ResizeToOption = new("--resize-to") { Hidden = true };
    private static readonly Option<string> OpenOption = new("--open") { Hidden = true };
    private static readonly Option<string> PadScriptOption = new("--pad-script") { Hidden = true };

    /// <summary>
    /// Builds a new root command per call around the shared option objects. Parse and PrintHelp
    /// both use it, so the help lists the options that are really accepted.
    /// </summary>
    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Kestrix: a 3D block puzzle in a desktop window.");
        // An option declared above but left out of this array is not recognised on the command
        // line.
        foreach (var o in new Option[] { DataDir, Content, Size, FullScreen, Headless_, Frames, Screenshot, DumpLayoutOption, Autoplay, AutoplayHints, Levels, SoakReportOption, Monkey, Seed, LaunchExtra, RemoteConfigUrl, Level, Import, LanguageOption, VerboseOption, SceneOption, ResizeToOption, OpenOption, PadScriptOption })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Prints the help text.</summary>
    public static void PrintHelp() => BuildCommand().Parse(new[] { "--help" }).Invoke();

    /// <summary>
    /// The out object is set on every outcome, so the caller can read Error from it. After Error it
    /// may be partly filled, because values accepted before the failing one stay; after Help it
    /// still holds the defaults.
    /// </summary>
    public static Outcome Parse(string[] args, out LaunchOptions options)
    {
        options = new LaunchOptions();
        var result = BuildCommand().Parse(args);
        // Reports the first syntax error and drops the rest. The closing full stop is trimmed so
        // that the hint in brackets can follow on the same line.
        if (result.Errors.Count > 0) return options.Fail(result.Errors[0].Message.TrimEnd('.') + " (see --help)");
        if (result.Action is HelpAction) return Outcome.Help;
        return options.Fill(result);
    }

    /// <summary>
    /// Returns Outcome.Error so that a check can store its message and leave Fill in one return
    /// statement.
    /// </summary>
    private Outcome Fail(string message)
    {
        Error = "kestrix: " + message;
        return Outcome.Error;
    }

    /// <summary>
    /// GetValue gives null for a text option that was not given, which skips its block. Keep the
    /// order when moving blocks: --screenshot reads Headless and Host.Frames, --levels and --monkey
    /// read Game.Autoplay, --level reads Host.ContentDir, and --import reads Game.LevelPath.
    /// </summary>
    private Outcome Fill(ParseResult r)
    {
        if (r.GetValue(DataDir) is { } data)
        {
            if (FullPath(data) is not { } full) return Fail("--data-dir: expected a folder path");
            Host.DataDir = full;
        }
        if (r.GetValue(Content) is { } content)
        {
            if (FullPath(content) is not { } full) return Fail("--content: expected a folder path");
            Host.ContentDir = full;
        }
        if (r.GetValue(Size) is { } size)
        {
            if (!TryParseSize(size, out int w, out int h)) return Fail(SizeProblem("--size", size, "540x960"));
            Host.Width = w;
            Host.Height = h;
            // Tells Launcher to use this size even when a remembered window size exists; the
            // remembered position still applies.
            SizeGiven = true;
        }
        Host.FullScreen = r.GetValue(FullScreen);
        Host.Verbose = r.GetValue(VerboseOption);
        Headless = r.GetValue(Headless_);
        if (r.GetValue(Frames) is { } frames)
        {
            // Zero is refused because Host.Frames == 0 means "no frame limit" to the checks below
            // and to Launcher's loop.
            if (!TryParseCount(frames, out int n) || n == 0) return Fail("--frames: expected a number of frames, 1 or more");
            Host.Frames = n;
        }
        if (r.GetValue(Screenshot) is { } shot)
        {
            // Headless and Host.Frames must already be filled in here, or a valid command line
            // would be refused or a bad one let through.
            if (Headless) return Fail("--screenshot: needs a window; drop --headless");
            if (Host.Frames == 0) return Fail("--screenshot: give --frames N to say which frame to save");
            if (FullPath(shot) is not { } full) return Fail("--screenshot: expected a file path, e.g. shot.png");
            // Found out now, not after the whole run.
            if (Directory.Exists(full)) return Fail($"--screenshot: {full} is a folder; give a file name ending in .png");
            // Case is ignored, so shot.PNG passes. The folder check comes first, so an existing
            // folder called shots.png is reported as a folder.
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot: {full}: the screenshot is a PNG file; give a name ending in .png");
            Host.Screenshot = full;
        }
        if (r.GetValue(DumpLayoutOption) is { } dump)
        {
            // Unlike --screenshot this is allowed with --headless, since Launcher.RunHeadless
            // writes the layout too.
            if (Host.Frames == 0) return Fail("--dump-layout: give --frames N to say which frame to write");
            if (FullPath(dump) is not { } full) return Fail("--dump-layout: expected a file path, e.g. layout.json");
            DumpLayout = full;
        }
        Game.Autoplay = r.GetValue(Autoplay);
        Game.AutoplayHints = r.GetValue(AutoplayHints);
        if (Game.AutoplayHints && !Game.Autoplay) return Fail("--autoplay-hints: only counts with --autoplay");
        if (r.GetValue(Levels) is { } levels)
        {
            // The number is checked before the link to --autoplay, so --levels 0 on its own
            // complains about the number.
            if (!TryParseCount(levels, out int n) || n == 0) return Fail("--levels: expected a number of levels, 1 or more");
            if (!Game.Autoplay) return Fail("--levels: only counts with --autoplay");
            Game.Levels = n;
        }
        Game.SoakReport = r.GetValue(SoakReportOption);
        if (r.GetValue(Monkey) is { } monkey)
        {
            if (!TryParseCount(monkey, out int seconds) || seconds == 0) return Fail("--monkey: expected a number of seconds, 1 or more");
            if (Game.Autoplay) return Fail("--monkey: cannot be used with --autoplay");
            Game.MonkeySeconds = seconds;
        }
        if (r.GetValue(Seed) is { } seed)
        {
            // A leading sign is allowed, so -5 is a valid seed; spaces, fractions and values
            // outside the int range are refused.
            if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) return Fail("--seed: expected a whole number, e.g. 12345");
            Host.Seed = s;
        }
        foreach (string kv in r.GetValue(LaunchExtra) ?? Array.Empty<string>())
        {
            // Splits at the first equals sign: message=a=b gives the key message and the value
            // a=b, and message= gives an empty value. Text with no sign (-1) or with an empty key
            // (0) is refused.
            int eq = kv.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return Fail("--launch-extra: expected K=V, e.g. message=notif");
            Game.LaunchExtras[kv[..eq]] = kv[(eq + 1)..];
        }
        if (r.GetValue(RemoteConfigUrl) is { } url)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                return Fail("--remote-config-url: expected an http or https address");
            Game.RemoteConfigUrl = url;
        }
        // Must come after --content, because a bare level name is looked up in the chosen content
        // folder. TryLevelDataDir can return an empty string, which Launcher.Start reports as
        // having no data folder.
        if (r.GetValue(Level) is { } level)
        {
            if (LevelFile(level, Host.ContentDir) is not { } file) return Fail($"--level: expected a level name such as level_005 or a level file, e.g. my_level.json");
            Game.LevelPath = file;
            // Trying a level never touches the player's own progress.
            if (r.GetValue(DataDir) == null) Host.DataDir = TryLevelDataDir();
        }
        if (r.GetValue(Import) is { } picture)
        {
            // LevelPath is non-null here exactly when --level was accepted above.
            if (Game.LevelPath != null) return Fail("--import: cannot be used with --level");
            if (FullPath(picture) is not { } full) return Fail("--import: expected a picture file, e.g. photo.jpg");
            // What the file holds is the game's to judge: a bad picture gets its message in the window.
            Game.ImportPath = full;
        }
        if (r.GetValue(LanguageOption) is { } language)
        {
            if (Kestrix.Game.Data.Languages.FromCode(language) is not { } lang) return Fail($"--language: expected en or zh, not \"{language}\"");
            Game.Language = lang;
        }
        if (r.GetValue(SceneOption) is { } scene)
        {
            if (scene is not (RenderTestScene or UiListScene or UiKitScene)) return Fail($"--scene: unknown scene \"{scene}\" (known: {RenderTestScene}, {UiListScene}, {UiKitScene})");
            Scene = scene;
        }
        if (r.GetValue(OpenOption) is { } open)
        {
            if (!Kestrix.Game.Screens.ScreenPreview.Names.Contains(open))
                return Fail($"--open: unknown screen \"{open}\" (known: {string.Join(", ", Kestrix.Game.Screens.ScreenPreview.Names)})");
            Game.Open = open;
        }
        if (r.GetValue(PadScriptOption) is { } pad)
        {
            if (Headless) return Fail("--pad-script: needs a window; drop --headless");
            // Checks the path's form; the script itself is loaded in Launcher.PlayInWindow, which
            // ends the run with exit code 2 if that fails.
            if (FullPath(pad) is not { } full) return Fail("--pad-script: expected a file path");
            PadScript = full;
        }
        if (r.GetValue(ResizeToOption) is { } resize)
        {
            if (!TryParseSize(resize, out int w, out int h)) return Fail(SizeProblem("--resize-to", resize, "960x960"));
            ResizeTo = (w, h);
        }
        // Nothing else ends a run with no window, so it needs a frame count, or the autoplayer's own end.
        if (Headless && Host.Frames == 0 && !Game.Autoplay && Game.MonkeySeconds == 0) return Fail("--headless: give --frames N (or --autoplay or --monkey, which end on their own)");
        // Reached when every check has passed, so Run means the settings fit together.
        return Outcome.Run;
    }

    /// <summary>Where a run with --level keeps its preferences and log when no --data-dir is given: beside the player's folder.</summary>
    public static string TryLevelDataDir() => HostOptions.DefaultDataDir() is { Length: > 0 } dir ? dir + "-level-try" : "";

    /// <summary>The level file <paramref name="text"/> names: a path when it looks like one, else content/levels/NAME.json.</summary>
    private static string? LevelFile(string text, string contentDir)
    {
        // Without this test a blank name would turn into a file called just ".json" after some
        // spaces in the levels folder.
        if (string.IsNullOrWhiteSpace(text)) return null;
        // level_005 becomes level_005.json in the content's levels folder, while my_level.json or
        // sub/x is taken as a path from the working directory. Nothing here checks that the file
        // exists.
        bool isPath = text.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || text.Contains('/') || text.Contains(Path.DirectorySeparatorChar);
        return isPath ? FullPath(text) : FullPath(Path.Combine(contentDir, Kestrix.Game.Data.ContentPaths.LevelsFolder, text + ".json"));
    }

    /// <summary>
    /// Both limits are inclusive and are shared by the check and the message in SizeProblem.
    /// </summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>
    /// On a size out of range the out values still hold the parsed numbers: 10x10 returns false
    /// with 10 and 10. Callers must go by the result.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height) =>
        TryParseSizeText(text, out width, out height) && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;

    /// <summary>
    /// Judges the form alone and ignores the limits, which lets SizeProblem tell 10x10 (out of
    /// range) from "big" (not a size).
    /// </summary>
    private static bool TryParseSizeText(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // Covers both a missing separator (-1) and a missing width, as in x960 (0).
        if (x <= 0) return false;
        // NumberStyles.None takes digits only, so signs and spaces fail, as do an empty side and a
        // number too large for int. In 1x2x3 the height text is 2x3, which fails too.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    /// <summary>What is wrong with a size that did not parse: not WxH at all, or a side out of range.</summary>
    private static string SizeProblem(string option, string text, string example) =>
        TryParseSizeText(text, out _, out _)
            ? $"{option}: {text} is out of range: each side from {MinSide} to {MaxSide} pixels, e.g. {example}"
            : $"{option}: expected WxH, e.g. {example}";

    /// <summary>The absolute path, or null for text that is no path at all (empty, blank, a NUL character).</summary>
    private static string? FullPath(string text)
    {
        // GetFullPath throws on empty text, and some systems accept a name made of spaces, so both
        // are turned away first.
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            // Relative paths are resolved against the current directory; the target need not
            // exist.
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// Accepts 0, so callers that need at least 1 test for it themselves. Signs, spaces and numbers
    /// above the int range return false.
    /// </summary>
    private static bool TryParseCount(string text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n);
}
