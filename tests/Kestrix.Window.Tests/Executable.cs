using System.Diagnostics;
using System.Reflection;

namespace Kestrix.Window.Tests;

/// <summary>Runs the built game executable (kestrix.dll of the desktop project) and captures what it prints.</summary>
public static class Executable
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kestrix.sln"))) return d.FullName;
            throw new InvalidOperationException("Kestrix.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>kestrix.dll built in the same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            string config = typeof(Executable).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            string path = Path.Combine(RepoRoot, "src", "Kestrix.Desktop", "bin", config, "net10.0", "kestrix.dll");
            if (!File.Exists(path)) throw new InvalidOperationException($"{path}: not built (dotnet build -c {config})");
            return path;
        }
    }

    /// <summary>
    /// The dotnet running these tests (the test host says which), so a CI machine with dotnet off the PATH
    /// still runs the game with the same runtime.
    /// </summary>
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static string? FindOnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs <c>dotnet kestrix.dll args</c>, optionally under xvfb-run, with a timeout that fails the test.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, int timeoutSeconds = 90,
        IReadOnlyDictionary<string, string>? environment = null, IEnumerable<string>? prefix = null)
    {
        using var game = Running.Start(args, underXvfb, prefix, environment);
        return game.Wait(timeoutSeconds);
    }

    /// <summary>
    /// Runs a bash script on a fresh X server (the script starts the game with <c>"$DOTNET" "$GAME_DLL"</c> and drives it,
    /// for example with xdotool), with a timeout that fails the test.
    /// </summary>
    public static Result RunScriptUnderXvfb(string script, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo
        {
            FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run not found"),
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET"] = Dotnet;
        psi.Environment["GAME_DLL"] = GameDll;
        using var run = Running.OnDisplay(psi);
        return run.Wait(timeoutSeconds);
    }

    /// <summary>
    /// The command that runs a program as a plain user: nothing when the tests already run as one; as root (which
    /// reads and writes whatever the file modes say) the "nobody" account, so permission tests mean something.
    /// </summary>
    public static string[] AsPlainUser => Environment.IsPrivilegedProcess
        ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]
        : [];

    /// <summary>A game started and not yet waited for: the test signals it, starts a second one beside it, ...</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;
        private bool _holdsDisplay;

        /// <summary>
        /// One game window at a time: X servers started side by side by xvfb-run now and then hand a starting
        /// window a display it cannot open, and the window library then crashes the game.
        /// </summary>
        private static readonly SemaphoreSlim Display = new(1, 1);

        private Running(Process process, bool holdsDisplay = false)
        {
            _process = process;
            _holdsDisplay = holdsDisplay;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        /// <summary>Starts a process on a display of its own (see <see cref="Display"/>).</summary>
        internal static Running OnDisplay(ProcessStartInfo psi)
        {
            bool held = Display.Wait(TimeSpan.FromMinutes(3));
            try { return new Running(Process.Start(psi)!, held); }
            catch
            {
                if (held) Display.Release();
                throw;
            }
        }

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;

        /// <summary>
        /// Starts <c>[prefix...] dotnet kestrix.dll args</c> (or <c>[prefix...] program args</c>, the player's build), under
        /// xvfb-run when asked, in <paramref name="workingDirectory"/> when one is given.
        /// </summary>
        public static Running Start(IEnumerable<string> args, bool underXvfb = false, IEnumerable<string>? prefix = null,
            IReadOnlyDictionary<string, string>? environment = null, string? program = null, string? workingDirectory = null)
        {
            var command = new List<string>(prefix ?? []);
            if (underXvfb)
            {
                command.Add(FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run not found"));
                command.AddRange(["-a", "-s", "-screen 0 1280x1024x24"]);
            }
            if (program != null) command.Add(program);
            else
            {
                command.Add(Dotnet);
                command.Add(GameDll);
            }
            command.AddRange(args);
            var psi = new ProcessStartInfo { FileName = command[0], RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
            foreach (string a in command.Skip(1)) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            // A game run as another user has no home of its own; dotnet wants one for its first-run files.
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
            // An empty value takes the variable away.
            foreach (var kv in environment ?? new Dictionary<string, string>())
            {
                if (kv.Value.Length == 0) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
            return underXvfb ? OnDisplay(psi) : new Running(Process.Start(psi)!);
        }

        /// <summary>Waits for the exit; a game still running after <paramref name="timeoutSeconds"/> is killed and fails the test.</summary>
        public Result Wait(int timeoutSeconds = 90)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"kestrix did not finish within {timeoutSeconds} s");
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
            if (_holdsDisplay) Display.Release();
            _holdsDisplay = false;
        }
    }
}
