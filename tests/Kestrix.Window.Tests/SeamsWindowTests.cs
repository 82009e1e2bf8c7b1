using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kestrix.Window.Tests;

/// <summary>
/// A person's hands on the real executable: a 540 x 960 window under Xvfb with a window manager (openbox), the
/// real mouse and keys through xdotool (XTest), buttons found by their text in the game's own layout dump.
/// </summary>
public sealed partial class SeamsWindowTests
{
    private readonly ITestOutputHelper _output;

    public SeamsWindowTests(ITestOutputHelper output) => _output = output;

    private static bool Skipped => Environment.GetEnvironmentVariable("KESTRIX_SKIP_WINDOW_TESTS") == "1";

    /// <summary>A later launch: no lessons left, no app-open ad at the start (the first open of the installation).</summary>
    private const string LaterLaunch = "{\"current_level\": 6, \"game_first_open\": 0, \"IsTutPlaceDone\": 1, \"IsTutHintDone\": 1}";

    private sealed record Run(string Dir, Executable.Result Result, string Log)
    {
        public string[] Events(string name) => File.Exists(Path.Combine(Dir, "analytics", "app-metrics.jsonl"))
            ? File.ReadAllLines(Path.Combine(Dir, "analytics", "app-metrics.jsonl")).Where(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal)).ToArray()
            : [];

        public string Prefs => File.ReadAllText(Path.Combine(Dir, "prefs.json"));
    }

    /// <summary>
    /// Starts openbox on a fresh X server, then the game with <paramref name="gameArgs"/> on a data folder holding
    /// <paramref name="prefs"/> (none: a first launch), then runs <paramref name="actions"/> (bash: <c>$w</c> is the
    /// game's window, <c>$game</c> its process, <c>waitlog TEXT</c> waits for a log line, <c>click X Y</c> presses the
    /// real mouse there for 0.1 s, <c>key K</c> presses a key on the focused window), and waits for the game to end.
    /// <c>waitlog TEXT S</c> gives up after S seconds (45 by default).
    /// </summary>
    private Run Play(string? prefs, string gameArgs, string actions, int timeoutSeconds = 150)
    {
        if (Executable.FindOnPath("xvfb-run") == null || Executable.FindOnPath("xdotool") == null || Executable.FindOnPath("openbox") == null)
            Assert.Fail("xvfb-run, xdotool and openbox are needed: install xvfb, xdotool and openbox (.ci/run does), or set KESTRIX_SKIP_WINDOW_TESTS=1 to skip window tests locally");
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-seams-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        string script = $$"""
            set -u
            dir='{{dir}}'
            openbox --startup "touch '$dir/wm-ready'" >"$dir/openbox.txt" 2>&1 &
            wm=$!
            for i in $(seq 1 100); do [ -e "$dir/wm-ready" ] && break; sleep 0.1; done
            [ -e "$dir/wm-ready" ] || { echo "openbox did not start" >&2; exit 4; }
            waitlog() { for i in $(seq 1 $(( ${2:-45} * 20 ))); do grep -qF -- "$1" "$dir/kestrix.log" 2>/dev/null && return 0; sleep 0.05; done; echo "never logged: $1" >&2; return 1; }
            click() { xdotool mousemove --window $w $1 $2 sleep 0.05 mousedown 1 sleep 0.1 mouseup 1; }
            key() { xdotool windowactivate --sync $w 2>/dev/null; sleep 0.2; xdotool keydown $1 sleep 0.1 keyup $1; }
            cpu() { awk '{print $14 + $15}' /proc/$game/stat; }
            "$DOTNET" "$GAME_DLL" {{gameArgs}} --size 540x960 --data-dir "$dir" &
            game=$!
            w=$(timeout 30 xdotool search --sync --name Kestrix | head -1)
            [ -n "$w" ] || { echo "no game window" >&2; kill $game; exit 3; }
            {{actions}}
            wait $game
            rc=$?
            kill $wm 2>/dev/null
            exit $rc
            """;
        var result = Executable.RunScriptUnderXvfb(script, timeoutSeconds);
        _output.WriteLine(result.StdOut);
        _output.WriteLine(result.StdErr);
        string log = File.Exists(Path.Combine(dir, "kestrix.log")) ? File.ReadAllText(Path.Combine(dir, "kestrix.log")) : "";
        foreach (string line in log.Split('\n').Where(l => !l.Contains(" raylib: ", StringComparison.Ordinal))) _output.WriteLine(line);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        return new Run(dir, result, log);
    }

    private static void CleanUp(Run run)
    {
        try { Directory.Delete(run.Dir, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"window: restored at frame (\d+) after ([\d.]+) s, (\d+) frames ran meanwhile without drawing")]
    private static partial Regex RestoredLine();

    [GeneratedRegex(@"countdown: held at ([\d.]+) s in the background")]
    private static partial Regex HeldLine();

    [GeneratedRegex(@"cpu-ticks (\w+) (\d+)")]
    private static partial Regex CpuLine();

    [Fact]
    public void MinimisedTheGameGoesToTheBackgroundHoldsTheCountdownAndSleepsAndComesBackWithTheAppOpenAd()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        // The countdown runs 2.5 s after the level starts; minimised a few seconds later, the window then stays
        // down for 4 s of measured CPU time; restored, the game runs on for a while and is asked to quit.
        var run = Play(LaterLaunch, "--level level_002 --launch-extra message=notif", """
            waitlog 'start-up: shapes can be picked'
            sleep 3.5
            xdotool windowminimize --sync $w
            waitlog 'Application Paused'
            sleep 0.5
            c1=$(cpu); sleep 4; c2=$(cpu)
            echo "cpu-ticks minimised $((c2 - c1))"
            xdotool windowactivate --sync $w 2>/dev/null || xdotool windowmap --sync $w
            waitlog 'window: restored'
            waitlog 'Displayed app open ad'
            c3=$(cpu); sleep 2; c4=$(cpu)
            echo "cpu-ticks shown $((c4 - c3))"
            kill -TERM $game
            """);
        try
        {
            string log = run.Log;
            int minimised = log.IndexOf("window: minimised at frame", StringComparison.Ordinal);
            var restored = RestoredLine().Match(log);
            Assert.True(minimised >= 0 && restored.Success && restored.Index > minimised, "the log should say the window was minimised, then restored");
            string away = log[minimised..restored.Index], back = log[restored.Index..];

            // Away: the game heard it, the countdown was held (and said where), and the loop went on without drawing.
            Assert.Contains("Application Paused", away);
            var held = HeldLine().Match(away);
            Assert.True(held.Success, "the running countdown should say where it was held");
            double seconds = double.Parse(restored.Groups[2].Value, CultureInfo.InvariantCulture);
            int idle = int.Parse(restored.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.True(seconds >= 4, $"minimised for {seconds} s");
            _output.WriteLine($"minimised {seconds} s, {idle} frames without drawing ({idle / seconds:0.0} a second)");
            Assert.InRange(idle / seconds, 10, 45); // the loop runs, sleeping 30 ms a frame instead of drawing 60

            // Back: resumed from the very value it was held at, and the app-open ad came up.
            Assert.Contains("Application Resumed", back);
            Assert.Contains($"countdown: goes on from {held.Groups[1].Value} s", back);
            Assert.Contains("Displayed app open ad", back);
            // The notification check ran once, at the launch: the return does not report it again.
            Assert.Single(run.Events("open_app_by_notification"));

            // A minimised window does not burn a core: under a fifth of one while away (ticks of 10 ms).
            var cpu = CpuLine().Matches(run.Result.StdOut).ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            _output.WriteLine($"CPU while minimised: {cpu["minimised"] * 10} ms in 4 s; while shown: {cpu["shown"] * 10} ms in 2 s");
            Assert.True(cpu["minimised"] < 80, $"{cpu["minimised"] * 10} ms of CPU in 4 s minimised");
        }
        finally { CleanUp(run); }
    }

    // The three tests below describe faults of the hand-over between screens; each fails, on a build that has
    // them, for the reason its comments give.

    [Fact]
    [Trait("Category", "Seams")]
    public void ADoubleClickOnHomesChallengesOpensTheListAndStartsNoVideo()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        // Far enough on for every challenge to be open: the list's cell under the pointer plays for a video.
        string prefs = LaterLaunch.Replace("\"current_level\": 6", "\"current_level\": 25", StringComparison.Ordinal);
        var challenges = GameLayout.Probe(prefs, [], 150, _output).ByText("Challenges");
        Assert.True(challenges.Reachable, $"nothing should lie over Home's Challenges button: {challenges}");
        var run = Play(prefs, "--frames 100000 --dump-layout \"$dir/end.json\"", $"""
            waitlog 'Rewarded ad loaded'
            sleep 1.5
            xdotool mousemove --window $w {challenges.Arg} sleep 0.2 click --repeat 2 --delay 120 1
            sleep 3
            kill -TERM $game
            """);
        try
        {
            var end = GameLayout.Read(Path.Combine(run.Dir, "end.json"));
            Assert.Contains(end.Elements, e => e.Name == "challengesTitle" && e.Visible);
            // The second click belongs to the home screen it began on, not to the list's challenge under the pointer.
            Assert.DoesNotContain(run.Events("rewarded_ad_showed"), l => l.Contains("play_challenge", StringComparison.Ordinal));
            Assert.DoesNotContain("house ads: showing a rewarded ad", run.Log);
        }
        finally { CleanUp(run); }
    }

    [Fact]
    [Trait("Category", "Seams")]
    public void HInTheFirstLevelsFirstLessonDoesNothing()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        // The very first launch goes straight into level 1, whose first lesson asks to hold a shape; no hint button
        // is shown, so H has nothing to press.
        var run = Play(null, "--frames 100000 --dump-layout \"$dir/end.json\"", """
            waitlog 'start-up: shapes can be picked'
            sleep 1
            key h
            sleep 2
            kill -TERM $game
            """);
        try
        {
            string prefs = run.Prefs;
            // The lesson's free hint is not spent (else the level-2 hint lesson never comes) ...
            Assert.DoesNotContain("IsTutHintDone", prefs);
            // ... and no shape was placed for the player: the placing lesson still waits, with nothing to tap.
            Assert.DoesNotContain("IsTutPlaceDone", prefs);
            var end = GameLayout.Read(Path.Combine(run.Dir, "end.json"));
            Assert.DoesNotContain(end.Elements, e => e.Visible && e.Text == "Tap to continue");
        }
        finally { CleanUp(run); }
    }

    [Fact]
    [Trait("Category", "Seams")]
    public void EscUnderARewardedVideoNeitherRestartsTheLevelNorLosesTheReward()
    {
        if (Skipped) { _output.WriteLine("skipped: KESTRIX_SKIP_WINDOW_TESTS=1"); return; }
        var plus = GameLayout.Probe(LaterLaunch, ["--open", "time-up"], 420, _output).ByText("+60 s");
        Assert.True(plus.Reachable, $"nothing should lie over the time-up popup's +60 s: {plus}");
        // A later launch opens with an app-open ad: its close button is the full-screen ads' close button.
        var close = GameLayout.Probe(LaterLaunch.Replace("{", "{\"_is_first_open\": 0, ", StringComparison.Ordinal), [], 150, _output)
            .ByName("CloseButton");
        var run = Play(LaterLaunch, "--open time-up --frames 100000 --dump-layout \"$dir/end.json\"", $"""
            waitlog 'start-up: shapes can be picked'
            waitlog 'Rewarded ad loaded'
            sleep 3.5
            click {plus.Arg}
            waitlog 'Rewarded ad displayed'
            sleep 0.5
            key Escape
            sleep 1
            cp "$dir/analytics/app-metrics.jsonl" "$dir/after-esc.jsonl"
            waitlog 'Rewarded ad received reward' 10
            sleep 0.5
            click {close.Arg}
            sleep 1.5
            kill -TERM $game
            """);
        try
        {
            Assert.Contains("Rewarded ad displayed", run.Log);
            Assert.Single(run.Events("rewarded_ad_showed"), l => l.Contains("add_more_time", StringComparison.Ordinal));
            // Esc went to the video on top, not to the time-up popup beneath it: the level was not given up and restarted.
            string afterEsc = File.ReadAllText(Path.Combine(run.Dir, "after-esc.jsonl"));
            Assert.DoesNotContain("\"event\":\"level_fail\"", afterEsc);
            Assert.DoesNotContain("\"event\":\"level_retry\"", afterEsc);
            // Nor did it end the video before its reward, which its close button cannot do either.
            string video = run.Log[run.Log.IndexOf("Rewarded ad displayed", StringComparison.Ordinal)..];
            int reward = video.IndexOf("Rewarded ad received reward", StringComparison.Ordinal);
            int dismissed = video.IndexOf("Rewarded ad dismissed", StringComparison.Ordinal);
            Assert.True(reward >= 0 && (dismissed < 0 || reward < dismissed), "Esc should not close the video before its reward");
            // The reward was paid on the level that asked for it: the popup is gone and the extension's minute runs.
            var end = GameLayout.Read(Path.Combine(run.Dir, "end.json"));
            Assert.DoesNotContain(end.Elements, e => e.Visible && e.Name == "addMoreTimeButton");
            var time = end.Elements.Single(e => e.Name == "timeText" && e.Visible);
            Assert.Matches("^00:5[0-9]$|^01:00$", time.Text);
            Assert.Empty(run.Events("level_fail"));
        }
        finally { CleanUp(run); }
    }
}
