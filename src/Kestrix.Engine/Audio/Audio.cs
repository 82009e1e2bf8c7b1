namespace Kestrix.Engine.Audio;

/// <summary>A sound in the content folder (WAV or OGG), loaded by the backend on first play.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Full path of the sound file.</summary>
    public string Path { get; }

    public AudioClip(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The clip at content/&lt;relative&gt; (with its extension); the name is the file name without it.</summary>
    public static AudioClip FromContent(string relativeWithExtension) =>
        new(System.IO.Path.GetFileNameWithoutExtension(relativeWithExtension), Storage.Resources.FullPath(relativeWithExtension));

    public override string ToString() => Name;
}

/// <summary>What a window backend implements to make sound.</summary>
public interface IAudioBackend
{
    /// <summary>False when no audio device could be opened; playing then does nothing.</summary>
    bool IsAvailable { get; }
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>
    /// Starts a music track. False when the track cannot be played (missing or unreadable file; the backend
    /// says so once per file); true when it plays, or when there is no device and nothing ever plays.
    /// </summary>
    bool PlayMusic(AudioClip clip, float volume);
    void StopMusic();
    /// <summary>Holds the music where it is (true) or lets it go on from there (false); a track started meanwhile waits too.</summary>
    void PauseMusic(bool paused);
    void SetMusicVolume(float volume);
    /// <summary>True once the current music track has played to its end.</summary>
    bool MusicFinished { get; }
    /// <summary>Streams music; called once a frame.</summary>
    void Update();
}

/// <summary>No device: plays nothing (<see cref="AudioPlayer.History"/> still tells what was asked).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public bool MusicFinished => false;
    public void PlayOneShot(AudioClip clip, float volume) { }
    public bool PlayMusic(AudioClip clip, float volume) => true;
    public void StopMusic() { }
    public void PauseMusic(bool paused) { }
    public void SetMusicVolume(float volume) { }
    public void Update() { }
}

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

/// <summary>A component that plays a clip (an effect, or looping music through a playlist).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    public void Play() => PlayOneShot(Clip);

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Mute || clip == null) return;
        AudioPlayer.PlayOneShot(clip, Volume * volumeScale);
    }
}
