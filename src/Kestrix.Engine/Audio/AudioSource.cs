namespace Kestrix.Engine.Audio;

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
