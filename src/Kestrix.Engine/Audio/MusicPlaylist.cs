namespace Kestrix.Engine.Audio;

/// <summary>
/// Music tracks played one after another through <see cref="AudioPlayer"/>, starting over after the last.
/// Keeps going across pauses; <see cref="Stop"/> ends it until the next <see cref="Play"/>.
/// </summary>
public sealed class MusicPlaylist : Component
{
    public List<AudioClip> Tracks { get; } = new();
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Starts the first track (or keeps the current one going when already playing).</summary>
    public void Play()
    {
        if (IsPlaying || Tracks.Count == 0) return;
        IsPlaying = true;
        PlayTrack(0);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        CurrentIndex = -1;
        AudioPlayer.StopMusic();
    }

    /// <summary>Skips to the next track.</summary>
    public void Next()
    {
        if (!IsPlaying || Tracks.Count == 0) return;
        int next = CurrentIndex + 1;
        if (next >= Tracks.Count)
        {
            if (!Loop) { Stop(); return; }
            next = 0;
        }
        PlayTrack(next);
    }

    private void PlayTrack(int index)
    {
        CurrentIndex = index;
        AudioPlayer.PlayMusic(Tracks[index], Volume);
    }

    protected override void Update()
    {
        if (IsPlaying && AudioPlayer.Backend.MusicFinished) Next();
    }

    protected override void OnDestroy()
    {
        if (IsPlaying) AudioPlayer.StopMusic();
        IsPlaying = false;
    }
}
