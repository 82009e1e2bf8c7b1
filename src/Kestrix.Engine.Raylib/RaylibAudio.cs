using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>
/// Effects and one music stream through raylib's audio device. Clips load on first play (WAV or OGG) and
/// stay loaded; a clip played again while it sounds overlaps through a few voices. With no audio device
/// every call does nothing and one line says so.
/// </summary>
public sealed unsafe partial class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound Main;
        public readonly Sound[] Aliases = new Sound[VoicesPerClip - 1];
        public int Next;
    }

    private readonly Dictionary<string, Voices?> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badMusic = new(StringComparer.Ordinal);
    private Music _music;
    private bool _musicLoaded;
    private bool _musicPlaying;
    private bool _musicPaused;
    private string? _musicPath;

    public bool IsAvailable { get; }
    public bool MusicFinished { get; private set; }

    public RaylibAudio()
    {
        SilenceAlsa();
        InitAudioDevice();
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable) Log.Info("audio: no audio device; the game runs silently");
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsAvailable) return;
        var v = Load(clip);
        if (v == null) return;
        // Voice 0 is the loaded sound, the rest are aliases sharing its samples.
        int i = v.Next;
        v.Next = (v.Next + 1) % VoicesPerClip;
        Sound s = i == 0 ? v.Main : v.Aliases[i - 1];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
    }

    private Voices? Load(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Path, out var v)) return v;
        v = null;
        if (!File.Exists(clip.Path)) Log.Error($"{clip.Path}: sound file not found");
        else if (MediaCheck.Sound(clip.Path) is { } fault) Log.Error($"{clip.Path}: {fault}; the sound stays silent");
        else
        {
            var main = LoadSound(clip.Path);
            if (!IsSoundValid(main)) Log.Error($"{clip.Path}: cannot load the sound (WAV or OGG expected)");
            else
            {
                v = new Voices { Main = main };
                for (int i = 0; i < v.Aliases.Length; i++) v.Aliases[i] = LoadSoundAlias(main);
            }
        }
        _sounds[clip.Path] = v; // a failed clip is remembered so its error is logged once
        return v;
    }

    public bool PlayMusic(AudioClip clip, float volume)
    {
        MusicFinished = false;
        if (!IsAvailable) return true;
        if (_badMusic.Contains(clip.Path)) return false;
        if (_musicPath != clip.Path)
        {
            UnloadMusic();
            string? problem = !File.Exists(clip.Path) ? "music file not found" : null;
            if (problem == null && MediaCheck.Sound(clip.Path) is { } fault) problem = fault + "; the track is skipped";
            if (problem == null)
            {
                _music = LoadMusicStream(clip.Path);
                if (!IsMusicValid(_music)) problem = "cannot load the music (WAV or OGG expected)";
            }
            if (problem != null)
            {
                // Remembered, so the playlist's next round skips it without another line.
                _badMusic.Add(clip.Path);
                Log.Error($"{clip.Path}: {problem}");
                return false;
            }
            _musicLoaded = true;
            _musicPath = clip.Path;
        }
        else StopMusicStream(_music);
        _music.Looping = false; // the playlist decides what follows
        Raylib_cs.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        PlayMusicStream(_music);
        if (_musicPaused) PauseMusicStream(_music);
        _musicPlaying = true;
        return true;
    }

    public void PauseMusic(bool paused)
    {
        _musicPaused = paused;
        if (!_musicLoaded || !_musicPlaying) return;
        if (paused) PauseMusicStream(_music);
        else ResumeMusicStream(_music);
    }

    public void StopMusic()
    {
        _musicPlaying = false;
        MusicFinished = false;
        if (_musicLoaded) StopMusicStream(_music);
    }

    public void SetMusicVolume(float volume)
    {
        if (_musicLoaded) Raylib_cs.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        // A held stream reads as not playing: it has not finished.
        if (!_musicLoaded || !_musicPlaying || _musicPaused) return;
        UpdateMusicStream(_music);
        if (!IsMusicStreamPlaying(_music))
        {
            _musicPlaying = false;
            MusicFinished = true;
        }
    }

    private void UnloadMusic()
    {
        if (!_musicLoaded) return;
        StopMusicStream(_music);
        UnloadMusicStream(_music);
        _musicLoaded = false;
        _musicPlaying = false;
        _musicPath = null;
    }

    public void Dispose()
    {
        UnloadMusic();
        foreach (var v in _sounds.Values)
        {
            if (v == null) continue;
            foreach (var a in v.Aliases) UnloadSoundAlias(a);
            UnloadSound(v.Main);
        }
        _sounds.Clear();
        if (IsAvailable) CloseAudioDevice();
    }

    // ALSA prints a dozen lines to stderr when it finds no sound card; our one log line says it instead.
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
