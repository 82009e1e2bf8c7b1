/*
 * Checks how a playlist moves through its tracks, loops, stops and copes with tracks that cannot
 * play. ScriptedAudio takes the place of the sound backend and records the requests it gets, so
 * the tests compare that record with an exact sequence. A test sets MusicFinished and steps one
 * frame, in which the playlist sees the end of the track and asks for the next one.
 */
using Kestrix.Engine.Audio;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class MusicPlaylistTests : SceneTest
{
    /// <summary>Plays nothing; a test ends the current track by hand.</summary>
    private sealed class ScriptedAudio : IAudioBackend
    {
        public readonly List<string> Played = new();
        public bool IsAvailable => true;
        public bool MusicFinished { get; set; }
        public void PlayOneShot(AudioClip clip, float volume) { }
        public readonly HashSet<string> Broken = new();
        public bool PlayMusic(AudioClip clip, float volume)
        {
            Played.Add(clip.Name);
            // A new request clears the flag; otherwise the playlist would see the new track as
            // finished too and run on by one track a frame.
            MusicFinished = false;
            // A broken track is recorded in Played before it is refused, so the tests can count
            // how often it was asked for.
            return !Broken.Contains(clip.Name);
        }
        public void StopMusic() => Played.Add("stop");
        public void PauseMusic(bool paused) => Played.Add(paused ? "pause" : "resume");
        public void SetMusicVolume(float volume) { }
        public void Update() { }
    }

    private static (MusicPlaylist, ScriptedAudio) Playlist(bool loop, params string[] names)
    {
        var audio = new ScriptedAudio();
        // The backend is static and must be in place before the playlist first plays.
        AudioPlayer.Backend = audio;
        var p = new GameObject("music").AddComponent<MusicPlaylist>();
        p.Loop = loop;
        foreach (var n in names) p.Tracks.Add(new AudioClip(n, n + ".ogg"));
        return (p, audio);
    }

    [Fact]
    public void TracksFollowEachOtherAndStartOverAfterTheLast()
    {
        var (p, audio) = Playlist(true, "a", "b", "c");
        p.Play();
        p.Play(); // already playing: no restart
        Host.Step(3);
        Assert.Equal(new[] { "a" }, audio.Played);
        for (int i = 0; i < 3; i++)
        {
            // Three endings after "a" bring b, c and, by looping, a again.
            audio.MusicFinished = true;
            Host.Step();
        }
        Assert.Equal(new[] { "a", "b", "c", "a" }, audio.Played);
        Assert.Equal(0, p.CurrentIndex);
        Assert.Equal("music:a", AudioPlayer.History[^1]);
    }

    [Fact]
    public void WithoutLoopTheListEndsAfterTheLastTrackAndStopSilencesIt()
    {
        var (p, audio) = Playlist(false, "a", "b");
        p.Play();
        audio.MusicFinished = true;
        Host.Step();
        audio.MusicFinished = true;
        Host.Step();
        // The end of the last track leads to an explicit stop, not just to no further request.
        Assert.Equal(new[] { "a", "b", "stop" }, audio.Played);
        Assert.False(p.IsPlaying);

        p.Play();
        p.Stop();
        // After Stop, a finished track must not start the next one.
        audio.MusicFinished = true;
        Host.Step();
        Assert.Equal(new[] { "a", "b", "stop", "a", "stop" }, audio.Played);
    }

    [Fact]
    public void ATrackThatCannotPlayIsSkippedAndNeverAskedForAgain()
    {
        var (p, audio) = Playlist(true, "a", "broken", "c");
        audio.Broken.Add("broken");
        p.Play();
        // The first ending asks for broken and c within one frame; the other three give a, c, a.
        for (int i = 0; i < 4; i++)
        {
            audio.MusicFinished = true;
            Host.Step();
        }
        // a, then broken (refused) and c at once, a, c, a: the broken track was asked for only once.
        Assert.Equal(new[] { "a", "broken", "c", "a", "c", "a" }, audio.Played);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void WhenNoTrackCanPlayTheListStopsAndStaysQuiet()
    {
        var (p, audio) = Playlist(true, "x", "y");
        audio.Broken.UnionWith(new[] { "x", "y" });
        p.Play();
        Host.Step(10);
        // A second Play does not ask for the refused tracks again, so Played still holds x and y
        // once each.
        p.Play();
        Host.Step(10);
        Assert.Equal(new[] { "x", "y" }, audio.Played);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void AnEmptyListPlaysNothing()
    {
        var (p, audio) = Playlist(true);
        p.Play();
        Host.Step();
        Assert.False(p.IsPlaying);
        // Not even a stop is sent when there was nothing to play.
        Assert.Empty(audio.Played);
    }
}
