using Kestrix.Engine.Audio;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Tests.Support;

/// <summary>An audio device that plays nothing and remembers every request, in order.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    /// <summary>Effects by clip name.</summary>
    public readonly List<string> Effects = new();
    /// <summary>"play NAME", "stop", "pause" and "resume" for the music, in order.</summary>
    public readonly List<string> Music = new();
    /// <summary>Music files that fail to play, by clip name.</summary>
    public readonly HashSet<string> BrokenMusic = new();

    public bool IsAvailable => true;
    public bool MusicFinished { get; set; }
    public void PlayOneShot(AudioClip clip, float volume) => Effects.Add(clip.Name);

    public bool PlayMusic(AudioClip clip, float volume)
    {
        Music.Add("play " + clip.Name);
        MusicFinished = false;
        return !BrokenMusic.Contains(clip.Name);
    }

    public void StopMusic() => Music.Add("stop");
    public void PauseMusic(bool paused) => Music.Add(paused ? "pause" : "resume");
    public void SetMusicVolume(float volume) { }
    public void Update() { }
}

/// <summary>Haptics that remember the presets asked for.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public readonly List<HapticPreset> Played = new();
    public void Play(HapticPreset preset) => Played.Add(preset);
}
