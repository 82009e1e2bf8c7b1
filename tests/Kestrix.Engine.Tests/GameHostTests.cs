using System.Numerics;
using Kestrix.Engine.Audio;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class GameHostTests : EngineTest
{
    /// <summary>A window whose focus and minimised state follow a script by frame.</summary>
    private sealed class ScriptedWindow : IWindow
    {
        public int Frame;
        public Func<int, bool> Minimized = _ => false;
        public bool ShouldClose => false;
        public int Width => 540;
        public int Height => 960;
        public bool IsFocused => true;
        public bool IsMinimized => Minimized(Frame);
        public float FrameTime => 1f / 60f;
        public void PollEvents() { }
        public void Present() => Frame++;
        public void Dispose() { }
    }

    private sealed class NoInput : IInputBackend
    {
        public void Poll() { }
    }

    private sealed class PauseProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
    }

    [Fact]
    public void MinimisingTheWindowPausesTheGameLetsGoOfTheFingerAndSaves()
    {
        var probe = new GameObject("p").AddComponent<PauseProbe>();
        var window = new ScriptedWindow { Minimized = f => f is >= 5 and < 10 };
        Finger.Press(new Vector2(10, 10));
        Prefs.SetInt("k", 1);
        new GameHost(window, new NoInput(), new NullRenderBackend(), new NullAudioBackend()).Run(20);

        Assert.Equal(new[] { "blur", "pause", "focus", "resume" }, probe.Calls);
        Assert.False(Finger.IsDown);
        Assert.False(Application.IsPaused);
        Assert.True(File.Exists(Path.Combine(DataDir, Prefs.FileName)));
    }
}
