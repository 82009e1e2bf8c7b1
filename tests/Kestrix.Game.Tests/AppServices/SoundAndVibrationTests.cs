/*
 * Runs the started game headless and checks how the stored sound, music and vibration switches
 * govern what comes out of it. Most tests build an AppWorld, which stores the given values before
 * the start, then work SoundManager or VibrationManager and compare the exact lists kept by the
 * recording audio or haptics. The camera tests read the rig's rest position first, trigger a
 * shake, and step frame by frame through WatchShake or a loop of their own. Tests about dropping
 * shapes use PlayGame with a small board instead. The managers, stored values and platform roles
 * are reached through statics, so every test disposes of its game at its end.
 */
using System.Numerics;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.AppServices;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static managers and stored values.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoundAndVibrationTests
{
    /// <summary>
    /// A null value gives an empty dictionary, so the key stays absent. That is a different case
    /// from storing 0, which turns the switch off.
    /// </summary>
    private static Dictionary<string, int> Stored(string key, int? value) =>
        value is int v ? new Dictionary<string, int> { [key] = v } : new Dictionary<string, int>();

    public static TheoryData<string, int?, bool> Switches()
    {
        // Three keys with five values each make 15 cases. An absent key counts as on; 2 and -1
        // show that the test is equality with 1 and not merely "not zero" or "positive".
        var data = new TheoryData<string, int?, bool>();
        foreach (var key in new[] { "isSoundOn", "isMusicOn", "isVibrateOn" })
        {
            data.Add(key, null, true);
            data.Add(key, 1, true);
            data.Add(key, 0, false);
            data.Add(key, 2, false);
            data.Add(key, -1, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchIsOnOnlyWhenItsStoredValueIsExactlyOne(string key, int? stored, bool on)
    {
        // The value has to be stored before the start, because the launch itself decides whether
        // the music plays.
        using var w = new AppWorld(Stored(key, stored));
        var sound = SoundManager.Instance!;
        var vibration = VibrationManager.Instance!;
        // The last arm stands for "isVibrateOn". A fourth key added to Switches would land there
        // too and read the vibration switch, so give it an arm of its own.
        bool actual = key switch
        {
            "isSoundOn" => sound.IsSoundEnable,
            "isMusicOn" => sound.IsMusicEnable,
            _ => vibration.IsEnable,
        };
        Assert.Equal(on, actual);
        // Music starts at launch exactly when its switch is on.
        Assert.Equal(key != "isMusicOn" || on, w.Audio.Music.SequenceEqual(new[] { "play music_theme" }));
    }

    [Fact]
    public void EverySwitchWritesOneOrZeroAtEachAssignment()
    {
        using var w = new AppWorld();
        var sound = SoundManager.Instance!;
        var vibration = VibrationManager.Instance!;
        sound.IsSoundEnable = false;
        sound.IsMusicEnable = false;
        vibration.IsEnable = false;
        // The fallback of -1 is neither 0 nor 1, so a switch that wrote nothing fails here instead
        // of passing as off.
        Assert.Equal((0, 0, 0), (Prefs.GetInt("isSoundOn", -1), Prefs.GetInt("isMusicOn", -1), Prefs.GetInt("isVibrateOn", -1)));
        sound.IsSoundEnable = true;
        sound.IsMusicEnable = true;
        vibration.IsEnable = true;
        Assert.Equal((1, 1, 1), (Prefs.GetInt("isSoundOn", -1), Prefs.GetInt("isMusicOn", -1), Prefs.GetInt("isVibrateOn", -1)));
    }

    [Fact]
    public void TurningMusicOffStopsItAtOnceAndOnPlaysItAgain()
    {
        using var w = new AppWorld();
        var sound = SoundManager.Instance!;
        // No frame is stepped between the assignment and the check, so the stop has to come from
        // the setter itself.
        sound.IsMusicEnable = false;
        Assert.Equal(new[] { "play music_theme", "stop" }, w.Audio.Music);
        sound.PlayMusic(); // switched off: nothing
        sound.IsMusicEnable = true;
        // The whole list is compared: had PlayMusic got through while the switch was off, there
        // would be a fourth entry.
        Assert.Equal(new[] { "play music_theme", "stop", "play music_theme" }, w.Audio.Music);

        // The track ends and the playlist starts it over: one track loops.
        w.Audio.MusicFinished = true;
        w.Step();
        Assert.Equal("play music_theme", w.Audio.Music[^1]);
        // The last entry would read the same without a restart, so the count is the proof: play,
        // stop, play, and the play of the loop.
        Assert.Equal(4, w.Audio.Music.Count);
    }

    [Fact]
    public void AMusicTrackThatCannotPlayIsAskedForOnceAndNeverAgain()
    {
        using var w = new AppWorld();
        // The device refuses the track from the second request on: the launch played it, so a restart asks again.
        w.Audio.BrokenMusic.Add("music_theme");
        var sound = SoundManager.Instance!;
        // The launch has already played the track, so off and on again is what brings the first
        // refused request.
        sound.IsMusicEnable = false;
        sound.IsMusicEnable = true;
        // Two seconds of frames give the playlist every chance to retry, and the assignment after
        // them repeats a value that is already true. Neither may add a request.
        w.Step(120);
        sound.IsMusicEnable = true;
        w.Step(10);
        // The recorder lists the refused request as well, hence the second "play"; one more entry
        // would mean a retry.
        Assert.Equal(new[] { "play music_theme", "stop", "play music_theme" }, w.Audio.Music);
        Assert.False(sound.playlist!.IsPlaying);
    }

    /// <summary>
    /// nameof ties each row to a real method, so a rename is caught by the compiler. The clip names
    /// are plain strings and must match what the audio device is asked for.
    /// </summary>
    public static TheoryData<string, string> Effects() => new()
    {
        { nameof(SoundManager.OnButtonClicked), "buttonClicked" },
        { nameof(SoundManager.OnHoldBrick), "holdBrick" },
        { nameof(SoundManager.OnPlaced), "placed" },
        { nameof(SoundManager.OnFailPlaced), "failPlaced" },
        { nameof(SoundManager.OnDropBrick), "dropBrick" },
        { nameof(SoundManager.OnBrickFall), "fallBrick" },
        { nameof(SoundManager.OnWin), "win" },
        { nameof(SoundManager.OnLose), "lose" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectPlaysItsClipOnlyWhileSoundIsOn(string method, string clip)
    {
        using var w = new AppWorld(new Dictionary<string, int> { ["game_first_open"] = 0 });
        var sound = SoundManager.Instance!;
        // The method is found by name and invoked without arguments, so each row must name a
        // public method of SoundManager that takes no parameters.
        void Play() => typeof(SoundManager).GetMethod(method)!.Invoke(sound, null);
        // Drops whatever sounded during the launch, so that the list holds only this effect.
        w.Audio.Effects.Clear();
        Play();
        Assert.Equal(new[] { clip }, w.Audio.Effects);

        sound.IsSoundEnable = false;
        Play();
        // Still one entry: the second call, made with sound off, added nothing.
        Assert.Equal(new[] { clip }, w.Audio.Effects);
    }

    [Fact]
    public void WithSoundOffNothingSoundsNotEvenAButtonClickWhileMusicPlaysOn()
    {
        using var w = new AppWorld(new Dictionary<string, int> { ["isSoundOn"] = 0 });
        Kestrix.Game.Foundation.Events.OnButtonClicked();
        w.Seconds(4f); // the first level starts and its shapes fall
        // Proves that a level really started; without this the empty effect list could simply mean
        // that nothing had happened yet.
        Assert.NotNull(Kestrix.Game.Play.LevelCreator.Instance!.level);
        Assert.Empty(w.Audio.Effects);
        Assert.Equal(new[] { "play music_theme" }, w.Audio.Music);

        SoundManager.Instance!.IsSoundEnable = true;
        Kestrix.Game.Foundation.Events.OnButtonClicked();
        // Exactly one entry, so the click made while sound was off is not played late.
        Assert.Equal(new[] { "buttonClicked" }, w.Audio.Effects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VibrationOffSuppressesBothPresets(bool on)
    {
        // Handed over in the platform callback, so the role is in place when the game starts and
        // both presets reach this recorder in order, or not at all.
        var haptics = new RecordingHaptics();
        using var w = new AppWorld(new Dictionary<string, int> { ["isVibrateOn"] = on ? 1 : 0 }, platform: () => PlatformServices.Haptics = haptics);
        VibrationManager.Instance!.Haptic(HapticPreset.LightImpact);
        VibrationManager.Instance.Haptic(HapticPreset.Failure);
        Assert.Equal(on ? new[] { HapticPreset.LightImpact, HapticPreset.Failure } : Array.Empty<HapticPreset>(), haptics.Played);
    }

    /// <summary>The largest offset of the camera rig over the next second, and whether it is back at rest then.</summary>
    private static (float Largest, bool Settled) WatchShake(Action<int> step, CameraShaker shaker, Vector3 rest)
    {
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            // Stepping comes before measuring, so the position at the moment of the call is not
            // sampled.
            step(1);
            largest = MathF.Max(largest, Vector3.Distance(shaker.Transform.LocalPosition, rest));
        }
        // Exact equality on purpose: a shake has to put the rig back where it was, not merely near
        // it.
        return (largest, shaker.Transform.LocalPosition == rest);
    }

    [Fact]
    public void OnTheDesktopAFailureShakesTheCameraHarderThanALightImpactAndBothSettle()
    {
        using var w = new AppWorld(new Dictionary<string, int> { ["game_first_open"] = 0 });
        w.Step();
        var shaker = CameraShaker.Main!;
        var rest = shaker.Transform.LocalPosition;

        VibrationManager.Instance!.Haptic(HapticPreset.LightImpact);
        // Watching lasts a full second, so the light shake is over before the failure starts and
        // the two do not add up.
        var light = WatchShake(w.Step, shaker, rest);
        VibrationManager.Instance.Haptic(HapticPreset.Failure);
        var failure = WatchShake(w.Step, shaker, rest);

        // The two ranges meet only at 0.15, so a failure can never pass with a smaller swing than
        // the light impact.
        Assert.InRange(light.Largest, 0.08f, 0.15f);
        Assert.InRange(failure.Largest, 0.15f, 0.4f);
        Assert.True(light.Settled && failure.Settled);
    }

    [Fact]
    public void AnAcceptedShapeShakesThePictureByAboutFivePixelsForSeveralFrames()
    {
        // Cells are (row, column): the first shape is the two R, the second the three B. The Y and
        // both G belong to no shape.
        var level = Make("pair", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));
        using var play = new PlayGame(new[] { level }, platform: () => PlatformServices.Haptics = new DesktopHaptics());
        play.WaitForPlay();
        // The limits below are in pixels and hold for this screen size only.
        Assert.Equal((540, 960), (Kestrix.Engine.Hosting.Screen.Width, Kestrix.Engine.Hosting.Screen.Height));
        // The picture's shift is that of a fixed point of the board on screen.
        var mark = play.Creator.level!.Transform.Position;
        var rest = play.ScreenOf(mark);
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        float largest = 0, seen = 0; // pixels; seconds with the picture a pixel or more off its place
        for (int i = 0; i < 60; i++)
        {
            if (i > 0) play.Step(); // the release's frame is the first
            float off = Vector2.Distance(play.ScreenOf(mark), rest);
            largest = MathF.Max(largest, off);
            if (off >= 1) seen += 1f / 60;
        }
        Assert.InRange(largest, 3.5f, 6f);
        // At 60 frames a second this is about 5 to 18 frames with the picture visibly off its
        // place.
        Assert.InRange(seen, 0.08f, 0.3f);
        Assert.Equal(rest, play.ScreenOf(mark));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void AWrongDropShakesTheCameraOnlyWithVibrationOn(int vibrate)
    {
        var level = Make("pair", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));
        using var play = new PlayGame(new[] { level }, prefs: () => Prefs.SetInt("isVibrateOn", vibrate), platform: () => PlatformServices.Haptics = new DesktopHaptics());
        play.WaitForPlay();
        var shaker = CameraShaker.Main!;
        var rest = shaker.Transform.LocalPosition;
        var shape = play.Creator.shapes[0];
        // The target is shifted away from the shape's own place, so the drop is refused.
        play.DragTo(shape, PlayGame.Shifted(shape, 1, 0));
        Assert.False(shape.IsPlaced);
        var (largest, settled) = WatchShake(play.Step, shaker, rest);
        // With vibration off the largest offset must be exactly zero: the camera may not move in
        // any of the sampled frames.
        if (vibrate == 1) Assert.InRange(largest, 0.1f, 0.4f);
        else Assert.Equal(0f, largest);
        Assert.True(settled);
    }
}
