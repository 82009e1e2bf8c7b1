/*
 * Checks that static engine state changed under one HeadlessHost is back at its defaults under the
 * next. The host tests change something inside a using block, let the block dispose that host,
 * then create a second host and read the state again. One test works without a host and calls
 * StaticReset directly through Counter, a class that registers its own reset.
 */
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Tests;

/// <summary>Each run starts from what a new process would see, whatever the last run left behind.</summary>
[Collection(EngineCollection.Name)]
public sealed class StaticResetTests : IDisposable
{
    /// <summary>
    /// Collects the folder of each host so that Dispose can delete them once the test method, and
    /// with it the last host's using, has ended.
    /// </summary>
    private readonly List<string> _dirs = new();

    private HeadlessHost NewHost()
    {
        string dir = TempFolder.NewPath("kestrix-reset");
        _dirs.Add(dir);
        return new HeadlessHost(dir);
    }

    public void Dispose()
    {
        foreach (var d in _dirs) TempFolder.Delete(d);
    }

    /// <summary>
    /// Takes a pause during teardown itself. Keeper is static so that the test can ask about the
    /// same owner after the component is gone.
    /// </summary>
    private sealed class PausesWhenDestroyed : Component
    {
        public static readonly object Keeper = new();
        protected override void OnDestroy() => Time.Pause(Keeper);
    }

    private static class Counter
    {
        /// <summary>
        /// Touching Value for the first time runs the static constructor, which registers the
        /// reset. Only one test may rely on that first touch, since it happens once per process.
        /// </summary>
        public static int Value;
        static Counter() => StaticReset.Register(static () => Value = 0);
    }

    [Theory]
    [InlineData("time")]
    [InlineData("screen")]
    [InlineData("lighting")]
    [InlineData("content root")]
    [InlineData("objects kept across loads")]
    [InlineData("tweens")]
    [InlineData("frame hooks")]
    [InlineData("prefs")]
    public void ANewHostSeesNothingTheLastRunLeft(string what)
    {
        int hookCalls = 0;
        using (NewHost())
        {
            switch (what)
            {
                case "time": Time.Pause(new object()); Time.TimeScale = 0.3f; break;
                case "screen": Screen.FullScreen = true; Screen.TargetFrameRate = 30; break;
                case "lighting": RenderSettings.Background = Color.White; break;
                case "content root": Resources.SetContentRoot(Path.GetTempPath()); break;
                case "objects kept across loads": EngineObject.DontDestroyOnLoad(new GameObject("kept")); break;
                case "tweens": Tweens.To(() => 0f, _ => { }, 1f, 60f); break;
                case "frame hooks": EngineLoop.FrameEnded += () => hookCalls++; break;
                case "prefs": Prefs.SetInt("left over", 1); break;
            }
        }
        using var host = NewHost();
        // The step gives a leftover frame hook or tween the chance to run and show itself. The
        // first host never steps, so any hook call counted comes from here.
        host.Step();
        switch (what)
        {
            case "time": Assert.False(Time.IsPaused); Assert.Equal(1f, Time.TimeScale); break;
            case "screen": Assert.False(Screen.FullScreen); Assert.Equal(60, Screen.TargetFrameRate); break;
            case "lighting": Assert.NotEqual(Color.White, RenderSettings.Background); break;
            case "content root": Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Resources.ContentRoot); break;
            case "objects kept across loads": Assert.Empty(EngineLoop.Roots); break;
            case "tweens": Assert.Equal(0, Tweens.Count); break;
            case "frame hooks": Assert.Equal(0, hookCalls); break;
            case "prefs": Assert.False(Prefs.HasKey("left over")); break;
        }
    }

    [Fact]
    public void ObjectsAreDestroyedBeforeTheResetsRunSoWhatTheirOnDestroyDoesIsResetToo()
    {
        using (NewHost())
        {
            // An object kept across loads lives until its host is disposed, so OnDestroy pauses
            // time during shutdown. Were the resets run before the objects are destroyed, that
            // pause would reach the next host.
            EngineObject.DontDestroyOnLoad(new GameObject("popup").AddComponent<PausesWhenDestroyed>().GameObject);
        }
        using var host = NewHost();
        Assert.False(Time.IsPausedBy(PausesWhenDestroyed.Keeper));
    }

    [Fact]
    public void AClassRegistersOnFirstUseAndIsResetFromThenOn()
    {
        // The count has to be read before Counter is touched, because the assignment below is what
        // registers it.
        int before = StaticReset.Count;
        Counter.Value = 5;
        Assert.Equal(before + 1, StaticReset.Count);
        StaticReset.ResetAll();
        Assert.Equal(0, Counter.Value);
        Counter.Value = 7;
        // A reset stays registered after it has run: the second ResetAll clears the value again
        // and the count does not grow.
        StaticReset.ResetAll();
        Assert.Equal(0, Counter.Value);
        Assert.Equal(before + 1, StaticReset.Count);
    }

    [Fact]
    public void SharedMeshesAndMaterialsLiveAsLongAsTheRenderer()
    {
        Mesh cube, quad;
        Material combined;
        using (NewHost())
        {
            cube = Mesh.Cube;
            quad = Mesh.Quad;
            combined = RuntimeMeshCombiner.VertexColorMaterial;
            // Within one host, repeated reads give the same shared instance; a new host gives new
            // ones.
            Assert.Same(cube, Mesh.Cube);
            Assert.Same(combined, RuntimeMeshCombiner.VertexColorMaterial);
        }
        using var host = NewHost();
        Assert.NotSame(cube, Mesh.Cube);
        Assert.NotSame(quad, Mesh.Quad);
        Assert.NotSame(combined, RuntimeMeshCombiner.VertexColorMaterial);
        var mine = Mesh.Cube;
        // Replacing the backend alone, under the same host, also makes the next read build a new
        // cube.
        Renderer.Backend = new NullRenderBackend();
        Assert.NotSame(mine, Mesh.Cube);
    }
}
