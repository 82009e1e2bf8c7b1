using Kestrix.Engine;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Screens;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AppServices;

/// <summary>
/// The game in a window's frame loop (scripted), minimised in the middle of a level and restored: it goes to the
/// background and comes back the way a phone app does, and a minimised window draws nothing.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BackgroundTests
{
    private const int MinimiseAt = 300, RestoreAt = 500, Frames = 600;

    private sealed record Sample(float Countdown, float GameTime, bool Paused, bool MusicHeld);

    [Theory]
    [InlineData(false)] // the window manager minimises it (the player clicked its button)
    [InlineData(true)]  // the game asks for it (the monkey does)
    public void AMinimisedWindowHoldsTheCountdownAndTheMusicAndTheReturnShowsTheAppOpenAd(bool asked)
    {
        var appOpen = new ScriptedAppOpen();
        ScriptedAppOpenAd? ad = null;
        using var g = new ScreensGame(currentLevel: 2, navigation: () => PlatformServices.AppOpen = appOpen);
        var audio = new RecordingAudio();
        var samples = new Dictionary<int, Sample>();
        var window = new ScriptedWindow();
        window.AtFrame = f =>
        {
            // Loaded once the launch's three seconds are over, so only a return can show it.
            if (f == 240) ad = appOpen.CompleteLoad();
            if (asked && f == MinimiseAt) Application.Minimize();
            if (asked && f == RestoreAt) Application.Restore();
            var t = LevelCreator.Instance?.countTime;
            samples[f] = new Sample(t?.CurrentValue ?? -1, Time.GameTime, Time.IsPausedBy(Application.BackgroundPause), AudioPlayer.IsMusicPaused);
        };
        // Asked for, the state changes as the window's events are read: one frame after the request.
        int away = asked ? MinimiseAt + 1 : MinimiseAt, back = asked ? RestoreAt + 1 : RestoreAt;
        if (!asked) window.Minimized = f => f is >= MinimiseAt and < RestoreAt;
        var render = new NullRenderBackend();
        var host = new GameHost(window, new NullInputBackend(), render, audio);
        host.Run(Frames);

        Assert.True(samples[MinimiseAt - 1].Countdown > 0, "the countdown should run before the window is minimised");
        // Away: the whole time the countdown and game time stand still, the pause is held, the music waits.
        Assert.All(Enumerable.Range(away + 1, back - away - 1), f =>
        {
            Assert.Equal(samples[away + 1].Countdown, samples[f].Countdown);
            Assert.Equal(samples[away + 1].GameTime, samples[f].GameTime);
            Assert.True(samples[f].Paused && samples[f].MusicHeld, $"frame {f}: {samples[f]}");
        });
        // Back: both run again.
        Assert.False(samples[back + 1].Paused || samples[back + 1].MusicHeld, $"{samples[back + 1]}");
        Assert.True(samples[Frames - 1].GameTime > samples[back + 1].GameTime);
        Assert.Equal(new[] { "pause", "resume" }, audio.Music.Where(m => m is "pause" or "resume"));

        // Nothing was drawn while away: each of those frames slept instead.
        Assert.Equal(back - away, host.IdleFrames);
        Assert.Equal(Frames - host.IdleFrames, render.FramesRendered);

        Assert.True(Log.Contains("Application Paused"));
        Assert.True(Log.Contains($"window: minimised at frame {away}; game time and music pause, nothing is drawn"));
        Assert.Contains(Log.Recent, l => l.StartsWith($"window: restored at frame {back} after ", StringComparison.Ordinal)
            && l.EndsWith($", {back - away} frames ran meanwhile without drawing", StringComparison.Ordinal));
        string held = samples[away + 1].Countdown.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Log.Contains($"countdown: held at {held} s in the background"));
        Assert.True(Log.Contains($"countdown: goes on from {held} s"));
        // The launch and the return each said "Application Resumed"; the return showed the app-open ad.
        Assert.Equal(2, Log.Recent.Count(l => l == "Application Resumed"));
        Assert.NotNull(ad);
        Assert.Equal(1, ad!.Shows);
    }

    [Fact]
    public void RequestsWithoutAWindowSendTheGameAwayAndBack()
    {
        // No app-open ad loaded: nothing holds time on the return.
        using var g = new ScreensGame(currentLevel: 2, navigation: () => PlatformServices.AppOpen = new ScriptedAppOpen());
        g.WaitForCountdown();
        Application.Minimize();
        g.Step();
        Assert.True(Application.IsPaused);
        float held = g.Creator.countTime!.CurrentValue;
        g.Seconds(2);
        Assert.Equal(held, g.Creator.countTime.CurrentValue);
        Application.Restore();
        g.Seconds(1);
        Assert.False(Application.IsPaused);
        Assert.True(g.Creator.countTime.CurrentValue < held);
    }
}
