using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Services;

/// <summary>
/// The background music and the game's eight sound effects, each behind the player's switch (effects and
/// music are switched apart). Every button click of the game sounds through the bus. Lives for the whole process.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    private bool isSoundEnable;
    private bool isMusicEnable;
    public MusicPlaylist? playlist;
    public SoundCollection? soundCollection;

    public bool IsSoundEnable
    {
        get => isSoundEnable;
        set
        {
            isSoundEnable = value;
            StoredKeys.SoundOn.Write(value);
        }
    }

    public bool IsMusicEnable
    {
        get => isMusicEnable;
        set
        {
            isMusicEnable = value;
            StoredKeys.MusicOn.Write(value);
            if (value) PlayMusic();
            else playlist?.Stop();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad();
        isSoundEnable = StoredKeys.SoundOn.IsSet;
        isMusicEnable = StoredKeys.MusicOn.IsSet;
        soundCollection = LoadCollection();
        playlist = GetComponent<MusicPlaylist>() ?? GameObject.AddComponent<MusicPlaylist>();
        if (soundCollection != null) playlist.Tracks.AddRange(soundCollection.music);
        PlayMusic();
        Events.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate) return;
        Events.ButtonClicked -= OnButtonClicked;
    }

    // The content check at launch reports a broken collection; here it only means a silent game.
    private static SoundCollection? LoadCollection()
    {
        try
        {
            return Resources.Load<SoundCollection>(ContentPaths.SoundCollection);
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public void PlayMusic()
    {
        if (isMusicEnable) playlist?.Play();
    }

    public void StopMusic() => playlist?.Stop();

    public void PlaySfx(AudioClip? clip)
    {
        if (isSoundEnable) AudioPlayer.PlayOneShot(clip);
    }

    public void OnButtonClicked() => PlaySfx(soundCollection?.buttonClicked);
    public void OnHoldBrick() => PlaySfx(soundCollection?.holdBrick);
    public void OnPlaced() => PlaySfx(soundCollection?.placed);
    public void OnFailPlaced() => PlaySfx(soundCollection?.failPlaced);
    public void OnDropBrick() => PlaySfx(soundCollection?.dropBrick);
    public void OnBrickFall() => PlaySfx(soundCollection?.fallBrick);
    public void OnWin() => PlaySfx(soundCollection?.win);
    public void OnLose() => PlaySfx(soundCollection?.lose);
}
