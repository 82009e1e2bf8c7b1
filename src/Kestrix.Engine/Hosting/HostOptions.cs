namespace Kestrix.Engine.Hosting;

/// <summary>What a host needs to start the game.</summary>
public sealed class HostOptions
{
    public string DataDir { get; set; } = DefaultDataDir();
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public int Seed { get; set; } = 12345;
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    public string? Screenshot { get; set; }
    public bool LogToConsole { get; set; } = true;
    /// <summary>The console gets every line of the log, not only warnings, errors and notices.</summary>
    public bool Verbose { get; set; }

    /// <summary>The user's data folder for the game, or "" when there is none (<see cref="NoDefaultDataDir"/> says why).</summary>
    public static string DefaultDataDir() => DefaultDataDir(out _);

    /// <summary>
    /// $XDG_DATA_HOME/kestrix, else ~/.local/share/kestrix (%APPDATA%\kestrix on Windows); "" with the reason when
    /// neither can be had. Never a path relative to the current folder: saves that followed it would seem to vanish
    /// when the game is started from elsewhere. A relative XDG_DATA_HOME is ignored, as the XDG base directory rules
    /// say; a home folder must be an absolute path that exists.
    /// </summary>
    public static string DefaultDataDir(out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (appData.Length > 0 && Path.IsPathFullyQualified(appData)) return Path.Combine(appData, "kestrix");
            problem = "no application data folder";
            return "";
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "kestrix");
        string? home = Environment.GetEnvironmentVariable("HOME");
        // Without HOME the account's own home folder, as the system records it.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) problem = "HOME is not set";
        else if (!Path.IsPathFullyQualified(home)) problem = $"HOME is {home}, not an absolute path";
        else if (!Directory.Exists(home)) problem = $"the home folder {home} does not exist";
        else return Path.Combine(home, ".local", "share", "kestrix");
        return "";
    }

    /// <summary>The line a game with no data folder to use stops with.</summary>
    public static string NoDefaultDataDir()
    {
        DefaultDataDir(out string problem);
        return $"kestrix: no home folder to keep saves in ({problem}); give one with --data-dir DIR";
    }
}
