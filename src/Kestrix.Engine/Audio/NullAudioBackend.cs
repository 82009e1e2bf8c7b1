namespace Kestrix.Engine.Audio;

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
