namespace Kestrix.Engine.Audio;

/// <summary>Sound effects and one music track at a time.</summary>
public static class AudioPlayer
{
    private static readonly List<string> _history = new();

    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();

    /// <summary>Names of clips played (effects and music, "music:" prefixed), oldest first; kept for tests and diagnostics.</summary>
    public static IReadOnlyList<string> History => _history;

    public static AudioClip? CurrentMusic { get; private set; }

    public static void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        Record(clip.Name);
        Backend.PlayOneShot(clip, volume);
    }

    /// <summary>False when the backend cannot play the track.</summary>
    public static bool PlayMusic(AudioClip clip, float volume = 1f)
    {
        Record("music:" + clip.Name);
        bool ok = Backend.PlayMusic(clip, volume);
        CurrentMusic = ok ? clip : null;
        return ok;
    }

    public static void StopMusic()
    {
        CurrentMusic = null;
        Backend.StopMusic();
    }

    public static void SetMusicVolume(float volume) => Backend.SetMusicVolume(volume);

    /// <summary>True while the music is held (the app is in the background).</summary>
    public static bool IsMusicPaused { get; private set; }

    /// <summary>Holds or releases the music; the playlist keeps its place and does not see a held track as finished.</summary>
    public static void PauseMusic(bool paused)
    {
        if (IsMusicPaused == paused) return;
        IsMusicPaused = paused;
        Backend.PauseMusic(paused);
    }

    private static void Record(string name)
    {
        _history.Add(name);
        if (_history.Count > 1000) _history.RemoveRange(0, 500);
    }

    static AudioPlayer() => StaticReset.Register(Reset);

    private static void Reset()
    {
        _history.Clear();
        CurrentMusic = null;
        IsMusicPaused = false;
    }
}
