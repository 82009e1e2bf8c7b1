namespace Kestrix.Engine.Audio;

/// <summary>
/// Music tracks played one after another through <see cref="AudioPlayer"/>, starting over after the last.
/// Keeps going across pauses; <see cref="Stop"/> ends it until the next <see cref="Play"/>. A track the backend
/// cannot play is skipped and left out from then on, so a broken file is never retried frame after frame.
/// </summary>
public sealed class MusicPlaylist : Component
{
    private readonly HashSet<int> _failed = new();

    public List<AudioClip> Tracks { get; } = new();
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Starts the first playable track (or keeps the current one going when already playing).</summary>
    public void Play()
    {
        if (IsPlaying || Tracks.Count == 0) return;
        IsPlaying = true;
        PlayFrom(0, wrap: false);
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
        PlayFrom(CurrentIndex + 1, Loop);
    }

    /// <summary>Plays the first track from <paramref name="start"/> on that the backend can play; stops when none is left.</summary>
    private void PlayFrom(int start, bool wrap)
    {
        int n = Tracks.Count;
        int tries = wrap ? n : n - start;
        for (int k = 0; k < tries; k++)
        {
            int i = (start + k) % n;
            if (_failed.Contains(i)) continue;
            if (AudioPlayer.PlayMusic(Tracks[i], Volume))
            {
                CurrentIndex = i;
                return;
            }
            _failed.Add(i);
        }
        bool wasPlaying = CurrentIndex >= 0;
        IsPlaying = false;
        CurrentIndex = -1;
        if (wasPlaying) AudioPlayer.StopMusic();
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
