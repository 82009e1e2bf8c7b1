using System.Diagnostics;

namespace Kestrix.Window.Tests;

/// <summary>
/// The player's build, published once per test run and shared: a native publish takes minutes. Tests that damage
/// it work on a copy of <see cref="Folder"/>, never on the folder itself.
/// </summary>
public static class PlayerBuild
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "kestrix-publish-" + Guid.NewGuid().ToString("N"));
    private static readonly Lazy<(string Folder, string Log)> Published = new(Publish, LazyThreadSafetyMode.ExecutionAndPublication);

    static PlayerBuild() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(Root, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    };

    /// <summary>The published folder (dotnet publish -c Release -o FOLDER, as the README says).</summary>
    public static string Folder => Published.Value.Folder;

    /// <summary>What dotnet publish printed.</summary>
    public static string PublishLog => Published.Value.Log;

    /// <summary>A copy of the published folder under <paramref name="parent"/>, to damage or to run from elsewhere.</summary>
    public static string CopyTo(string parent)
    {
        string to = Path.Combine(parent, "kestrix");
        using var cp = Process.Start(new ProcessStartInfo("cp", ["-a", Folder, to]) { UseShellExecute = false })!;
        cp.WaitForExit();
        if (cp.ExitCode != 0) throw new InvalidOperationException("cp -a of the published folder failed");
        return to;
    }

    private static (string, string) Publish()
    {
        string folder = Path.Combine(Root, "kestrix");
        // Its own artifacts folder: the build the other tests run from is left as it is.
        var psi = new ProcessStartInfo(Executable.Dotnet,
            ["publish", Path.Combine(Executable.RepoRoot, "src", "Kestrix.Desktop"), "-c", "Release", "-nologo",
             "--artifacts-path", Path.Combine(Root, "artifacts"), "-o", folder])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish within 600 s");
        }
        p.WaitForExit();
        string log = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException("dotnet publish failed:\n" + log);
        return (folder, log);
    }
}
