/*
 * Starts the player's build and each installed peer several times on one X server, timing how long
 * a window takes to show and reading resident memory afterwards. Run opens the server, has Measure
 * start, poll and kill one program at a time, then lets Beside divide the game's medians by the
 * best peer's. The steps share their results only through the context's list of figures, so the
 * ratios have to come last. Whatever can't be measured is reported as skipped with a reason.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestrix.Bench;

/// <summary>
/// Time from starting a program to its first visible window, and its resident memory two seconds later, for the
/// player's build and for the puzzle games of Debian a player might run instead, when they are installed (the
/// bench installs nothing). All start the same way: on one X server (the display, or an Xvfb of the bench's
/// own), with a fresh home or data folder each time; each figure is the median of several starts.
/// </summary>
internal static class PeerStartup
{
    /// <summary>Figure name, Debian package, program.</summary>
    private static readonly (string Name, string Package, string Program)[] Peers =
    [
        ("sgt_net", "sgt-puzzles", "/usr/games/sgt-net"),
        ("gnome_tetravex", "gnome-tetravex", "/usr/games/gnome-tetravex"),
        ("pentobi", "pentobi", "/usr/games/pentobi"),
    ];

    /// <summary>
    /// Counted from the moment the window is seen, and slept through on each successful start, so
    /// five starts add ten seconds per program.
    /// </summary>
    private const double RssAfterSeconds = 2;

    /// <summary>
    /// Must name the same figures that Run reports, since this list is what gets skipped when there
    /// is no server. Three peers give 2 + 6 + 2 = 10 names.
    /// </summary>
    public static IEnumerable<string> FigureNames() =>
        new[] { "window_visible_ms", "window_rss_mb" }
            .Concat(Peers.SelectMany(p => new[] { $"peer_window_visible_ms_{p.Name}", $"peer_window_rss_mb_{p.Name}" }))
            .Concat(new[] { "window_visible_ms_vs_fastest_peer", "window_rss_mb_vs_lightest_peer" });

    /// <summary>The player's build at <paramref name="exe"/>, then every installed peer.</summary>
    public static void Run(BenchContext ctx, string? exe, string? exeFault, string root)
    {
        int starts = ctx.Quick ? 2 : 5;
        using var server = XServer.Start();
        if (server.Fault != null)
        {
            foreach (string f in FigureNames()) ctx.Skip(f, server.Fault);
            return;
        }
        // The start's index goes into the data folder's name, so no start finds what an earlier
        // one saved.
        if (exe == null) Skip(ctx, "window_visible_ms", "window_rss_mb", exeFault ?? "no player's build");
        else Measure(ctx, server, "window_visible_ms", "window_rss_mb", starts, root,
            i => [exe, "--data-dir", Path.Combine(root, $"window-data-{i}")]);
        foreach (var (name, package, program) in Peers)
        {
            string visible = $"peer_window_visible_ms_{name}", rss = $"peer_window_rss_mb_{name}";
            // Installed means that the program exists at its fixed path; the package name only
            // serves the message.
            if (!File.Exists(program)) Skip(ctx, visible, rss, $"{package} is not installed");
            else Measure(ctx, server, visible, rss, starts, root, _ => [program]);
        }
        // Reads back the figures reported above, so both calls must follow the last Measure.
        Beside(ctx, "window_visible_ms", "peer_window_visible_ms_", "window_visible_ms_vs_fastest_peer");
        Beside(ctx, "window_rss_mb", "peer_window_rss_mb_", "window_rss_mb_vs_lightest_peer");
    }

    /// <summary>The game's figure over the smallest of the peers' (below 1: ahead of all of them).</summary>
    private static void Beside(BenchContext ctx, string own, string peerPrefix, string name)
    {
        // Skipped figures carry NaN as their value and are filtered out by their reason. With no
        // peer measured, MinBy gives null and the ratio is skipped. A game at 300 ms against peers
        // at 400 and 250 gives 1.2, with the 250 ms peer named in the unit.
        var mine = ctx.Figures.LastOrDefault(f => f.Name == own && f.Skipped == null);
        var best = ctx.Figures.Where(f => f.Name.StartsWith(peerPrefix, StringComparison.Ordinal) && f.Skipped == null).MinBy(f => f.Value);
        if (mine == null || best == null || best.Value <= 0) ctx.Skip(name, "needs the game's figure and at least one peer's");
        else ctx.Report(name, mine.Value / best.Value, "times " + best.Name[peerPrefix.Length..]);
    }

    private static void Skip(BenchContext ctx, string a, string b, string why)
    {
        ctx.Skip(a, why);
        ctx.Skip(b, why);
    }

    /// <summary>
    /// All or nothing: the first start that shows no window ends the loop, and both figures are
    /// skipped even if earlier starts succeeded.
    /// </summary>
    private static void Measure(BenchContext ctx, XServer server, string visibleName, string rssName, int starts, string root, Func<int, string[]> command)
    {
        var visible = new List<double>();
        var rss = new List<double>();
        string? fault = null;
        for (int i = 0; i < starts && fault == null; i++)
        {
            string[] cmd = command(i);
            string home = Path.Combine(root, $"home-{visibleName}-{i}");
            Directory.CreateDirectory(home);
            var psi = new ProcessStartInfo(cmd[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in cmd.Skip(1)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = server.Display;
            // A first start every time: no settings, caches or saved games of an earlier one.
            psi.Environment["HOME"] = home;
            // Inherited XDG variables would take precedence over HOME and lead the program to the
            // user's real folders, so each is set as well.
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
            psi.Environment["NO_AT_BRIDGE"] = "1";
            // Taken before the process is created, so the cost of launching it counts.
            long start = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            // Both redirected streams are read and thrown away; a program that filled an unread
            // pipe would block.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                double? at = null;
                // Polled with 1 ms sleeps, which bounds how finely the time is known. An early
                // exit or 30 s without a window ends the wait with no time set.
                while (at == null && !p.HasExited && Stopwatch.GetElapsedTime(start).TotalSeconds < 30)
                {
                    if (server.Windows.HasVisibleWindow(p.Id)) at = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    else Thread.Sleep(1);
                }
                if (at == null)
                {
                    fault = p.HasExited ? $"{Path.GetFileName(cmd[0])} exited ({p.ExitCode}) before a window showed" : $"{Path.GetFileName(cmd[0])}: no window in 30 s";
                    // Leaving the loop here still runs the finally block, so a program that hangs
                    // is killed too.
                    break;
                }
                visible.Add(at.Value);
                Thread.Sleep(TimeSpan.FromSeconds(RssAfterSeconds));
                // A missing reading is left out, so there may be fewer memory values than times.
                if (ResidentMb(p.Id) is { } mb) rss.Add(mb);
            }
            finally
            {
                // The whole tree goes, so that no child process is left running on the display
                // during the next start.
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
        }
        if (fault != null) Skip(ctx, visibleName, rssName, fault);
        else
        {
            ctx.Report(visibleName, Median(visible), "ms");
            if (rss.Count > 0) ctx.Report(rssName, Median(rss), "MiB");
            else ctx.Skip(rssName, "no /proc status");
        }
    }

    /// <summary>VmRSS of the process, or null where /proc does not say.</summary>
    private static double? ResidentMb(int pid)
    {
        try
        {
            // A line such as "VmRSS: 51200 kB" is cut to "51200" and divided by 1024, giving 50
            // MiB.
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>
    /// Needs at least one value. An even count averages the middle two, so the two starts of a
    /// quick run give their mean.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The X server the programs start on: the bench's display, else an Xvfb the bench starts and stops.</summary>
    private sealed class XServer : IDisposable
    {
        /// <summary>
        /// Set only when the bench started the server itself; null leaves the user's display alone
        /// on disposal.
        /// </summary>
        private Process? _xvfb;
        public string Display { get; private set; } = "";
        /// <summary>
        /// Stays null when Fault is set, so check Fault first.
        /// </summary>
        public X11Windows Windows { get; private set; } = null!;
        public string? Fault { get; private set; }

        public static XServer Start()
        {
            var s = new XServer();
            // The existing display is used only if the probe finds no problem, DISPLAY is not
            // empty and a connection opens; otherwise an Xvfb is tried.
            if (Kestrix.Engine.Raylib.DisplayProbe.Problem() == null && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own
                && X11Windows.Open(own) is { } ownWindows)
            {
                s.Display = own;
                s.Windows = ownWindows;
                return s;
            }
            string? xvfb = WindowBench.FindOnPath("Xvfb");
            if (xvfb == null)
            {
                s.Fault = "no display and no Xvfb";
                return s;
            }
            // Tries ten consecutive display numbers from a random start between 170 and 369. A
            // number with a lock file is passed over but still uses up a try.
            for (int n = 170 + Random.Shared.Next(200), tries = 0; tries < 10; n++, tries++)
            {
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (string a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.OutputDataReceived += static (_, _) => { };
                p.ErrorDataReceived += static (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                var until = Stopwatch.GetTimestamp();
                X11Windows? windows = null;
                // The server needs time before it accepts connections, so opening is retried every
                // 20 ms until it works, the process exits or 10 s pass.
                while (windows == null && !p.HasExited && Stopwatch.GetElapsedTime(until).TotalSeconds < 10)
                {
                    Thread.Sleep(20);
                    windows = X11Windows.Open($":{n}");
                }
                if (windows != null)
                {
                    // From here the returned object owns the process, and Dispose ends it.
                    s._xvfb = p;
                    s.Display = $":{n}";
                    s.Windows = windows;
                    return s;
                }
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            s.Fault = "Xvfb did not start";
            return s;
        }

        public void Dispose()
        {
            // The connection is closed before the server behind it is killed.
            if (Fault == null) Windows.Dispose();
            if (_xvfb == null) return;
            try { _xvfb.Kill(); } catch (InvalidOperationException) { }
            _xvfb.WaitForExit();
            _xvfb.Dispose();
        }
    }
}
