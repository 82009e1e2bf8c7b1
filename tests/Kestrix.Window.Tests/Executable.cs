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
    public static Result Run(IEnumerable<string> args, bool underXvfb, int timeoutSeconds = 90, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run not found");
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add(Dotnet);
        }
        else psi.FileName = Dotnet;
        psi.ArgumentList.Add(GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var kv in environment ?? new Dictionary<string, string>()) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"kestrix did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
