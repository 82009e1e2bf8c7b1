/*
 * Runs the real host loop on a scripted window with null input, render and audio backends. The
 * window's state is a function of the frame number, so focus loss, minimising and quitting fall on
 * known frames. Small behaviours in the scene record the callbacks or ask to quit, and the tests
 * examine what is left once the run returns.
 */
using System.Numerics;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class GameHostTests : SceneTest
{
    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Both callbacks write to one list, so their order relative to each other is checked too.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
    }

    [Fact]
    public void MinimisingTheWindowPausesTheGameLetsGoOfTheFingerAndSaves()
    {
        var probe = new GameObject("p").AddComponent<PauseProbe>();
        // Minimised for frames 5 to 9, then restored, which leaves ten more frames for the return
        // callbacks.
        var window = new ScriptedWindow { Minimized = f => f is >= 5 and < 10 };
        Finger.Press(new Vector2(10, 10));
        Prefs.SetInt("k", 1);
        new GameHost(window, new NullInputBackend(), new NullRenderBackend(), new NullAudioBackend()).Run(20);

        // Focus changes are reported before the matching pause or resume, in both directions.
        Assert.Equal(new[] { "blur", "pause", "focus", "resume" }, probe.Calls);
        Assert.False(Finger.IsDown);
        Assert.False(Application.IsPaused);
        Assert.True(File.Exists(Path.Combine(DataDir, Prefs.FileName)));
    }

    [Fact]
    public void ClickingIntoAnotherWindowTakesTheFocusButDoesNotPauseTheGame()
    {
        var probe = new GameObject("p").AddComponent<PauseProbe>();
        // The negated range means focus is lost for frames 5 to 9 only, while the window is never
        // minimised.
        var window = new ScriptedWindow { Focused = f => f is not (>= 5 and < 10) };
        Finger.Press(new Vector2(10, 10));
        Prefs.SetInt("k", 1);
        new GameHost(window, new NullInputBackend(), new NullRenderBackend(), new NullAudioBackend()).Run(20);

        Assert.Equal(new[] { "blur", "focus" }, probe.Calls);
        Assert.False(Finger.IsDown);
        Assert.True(File.Exists(Path.Combine(DataDir, Prefs.FileName)));
    }

    private sealed class QuitAt : Behaviour
    {
        public int Frame;
        private int _seen;
        protected override void Update()
        {
            // The counter is raised before the comparison, so the first update is 1. A Frame of 0
            // is therefore not matched, and the run ends at the host's limit.
            if (++_seen == Frame) Application.Quit();
        }
    }

    [Theory]
    [InlineData(0, 20, 20)] // the frame limit is the last frame
    [InlineData(7, 20, 7)] // the game quits first: its last frame still gets the screenshot
    [InlineData(7, 0, 7)] // no limit, the game quits
    public void TheLastFrameBeforeQuittingGetsTheScreenshot(int quitAt, int maxFrames, int lastFrame)
    {
        new GameObject("q").AddComponent<QuitAt>().Frame = quitAt;
        var window = new ScriptedWindow();
        var shots = new List<int>();
        var host = new GameHost(window, new NullInputBackend(), new NullRenderBackend(), new NullAudioBackend());
        host.Run(maxFrames, () => shots.Add(host.FramesRun));

        // A list rather than a single number, so a callback made twice or on an earlier frame
        // fails as well.
        Assert.Equal(new[] { lastFrame }, shots);
        Assert.Equal(lastFrame, window.Frame); // and that frame was presented
    }
}
