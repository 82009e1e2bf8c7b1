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

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "kestrix");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "kestrix");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "kestrix");
    }
}
