namespace Kestrix.Engine.Audio;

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
