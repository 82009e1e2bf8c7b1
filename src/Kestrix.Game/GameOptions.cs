namespace Kestrix.Game;

/// <summary>Game-level launch options (the engine's are in HostOptions).</summary>
public sealed class GameOptions
{
    /// <summary>A built-in player drags each shape home and presses the buttons that lead on.</summary>
    public bool Autoplay { get; set; }
    /// <summary>With autoplay: the built-in player also asks for hints, on a seeded share of the shapes.</summary>
    public bool AutoplayHints { get; set; }
    /// <summary>With autoplay: quit after this many main levels won (0: no limit); special levels and challenge stages do not count.</summary>
    public int Levels { get; set; }
    /// <summary>Between scenes, log what is left alive and the managed heap after a full collection (leak hunting).</summary>
    public bool SoakReport { get; set; }
    /// <summary>Random input for this many seconds of real time, with checks for stuck states (0: off).</summary>
    public int MonkeySeconds { get; set; }
    /// <summary>String extras of the launch (what a phone's launch intent would carry), e.g. message=notif.</summary>
    public Dictionary<string, string> LaunchExtras { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Full path of one level file to play in normal mode, over and over, instead of the main sequence (an
    /// author trying a level as it is saved), or null.
    /// </summary>
    public string? LevelPath { get; set; }
    /// <summary>A picture to make into a level at start: the import popup shows it over the home screen, or null.</summary>
    public string? ImportPath { get; set; }
    /// <summary>Overrides the remote configuration server address of the settings asset.</summary>
    public string? RemoteConfigUrl { get; set; }
    /// <summary>A maintainer option: once the level's countdown runs, bring up this screen the way play would (screenshots).</summary>
    public string? Open { get; set; }
    /// <summary>The language of this run (<c>--language</c>), over the stored choice and the system's; null: not given.</summary>
    public Data.Language? Language { get; set; }
    /// <summary>The operating system's language; null: read it from the system at the start (tests set it).</summary>
    public Data.Language? SystemLanguage { get; set; }
}
