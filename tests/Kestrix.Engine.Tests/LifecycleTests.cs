/*
 * Pins down the order and timing of the engine's object lifecycle: hooks from awake to destroy,
 * scene reloads, routines, delayed calls and the null comparison of destroyed objects. Probe
 * components write their hook calls into one shared list, which the tests compare with an exact
 * sequence and clear between phases. Time moves only through Host.Step, at 60 frames a second, so
 * waits in seconds are checked as exact frame counts.
 */
using Kestrix.Engine.Timing;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : SceneTest
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// One static list for the probes, so that calls on different objects are seen in the order
        /// they interleave.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "";
        public Probe? Other;
        protected override void Awake() => Calls.Add($"{Tag}.awake(other={(Other != null ? Other.Tag : "none")})");
        protected override void OnEnable() => Calls.Add($"{Tag}.enable");
        protected override void Start() => Calls.Add($"{Tag}.start");
        protected override void Update() => Calls.Add($"{Tag}.update");
        protected override void LateUpdate() => Calls.Add($"{Tag}.late");
        protected override void OnDisable() => Calls.Add($"{Tag}.disable");
        protected override void OnDestroy() => Calls.Add($"{Tag}.destroy");
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so the static list starts empty even though it
    /// outlives the test before.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void HooksRunInOrderAndTemplatesWireBeforeAwake()
    {
        var template = new Template("pair", parent =>
        {
            var a = new GameObject("a", parent).AddComponent<Probe>();
            var b = new GameObject("b", a.Transform).AddComponent<Probe>();
            a.Tag = "a";
            b.Tag = "b";
            a.Other = b; // wired after AddComponent: Awake must still see it
            return a.GameObject;
        });
        var root = EngineObject.Instantiate(template);
        // Awake waits until the template's factory has returned, which is why a already sees b.
        // Both awakes come before the first enable, parent before child.
        Assert.Equal(new[] { "a.awake(other=b)", "b.awake(other=none)", "a.enable", "b.enable" }, Probe.Calls);
        Probe.Calls.Clear();

        Host.Step();
        // A frame runs phase by phase, not object by object: both starts, then both updates, then
        // both late updates.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, Probe.Calls);
        Probe.Calls.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "a.disable", "b.disable" }, Probe.Calls);
        Probe.Calls.Clear();
        Host.Step();
        Assert.Empty(Probe.Calls);

        root.SetActive(true);
        Host.Step();
        // Switched on again, the probes are enabled and updated, but not awakened or started a
        // second time.
        Assert.Equal(new[] { "a.enable", "b.enable", "a.update", "b.update", "a.late", "b.late" }, Probe.Calls);
        Probe.Calls.Clear();

        EngineObject.Destroy(root);
        Assert.True(root != null); // still alive until the end of the frame
        Host.Step();
        Assert.True(root == null);
        Assert.Contains("a.destroy", Probe.Calls);
        Assert.Contains("b.destroy", Probe.Calls);
        // The order between a and b on destruction is left open; what is fixed is that an object
        // is disabled before it is destroyed.
        Assert.True(Probe.Calls.IndexOf("a.disable") < Probe.Calls.IndexOf("a.destroy"));
    }

    [Fact]
    public void InactiveChildAwakesOnFirstActivation()
    {
        var parent = new GameObject("p");
        var childGo = new GameObject("c", parent.Transform);
        // Switched off before the component is added, so AddComponent does not run Awake, and the
        // tag set afterwards is there when Awake finally reads it.
        childGo.SetActive(false);
        var c = childGo.AddComponent<Probe>();
        c.Tag = "c";
        Assert.Empty(Probe.Calls);
        childGo.SetActive(true);
        Assert.Equal(new[] { "c.awake(other=none)", "c.enable" }, Probe.Calls);
    }

    [Fact]
    public void ReloadKeepsOnlyObjectsMarkedToSurvive()
    {
        int builds = 0;
        GameObject? kept = null;
        // ReloadScene runs this builder again, so it must not make a second manager: on the second
        // run kept is still alive and the branch is skipped.
        Host.Load("s", () =>
        {
            builds++;
            new GameObject("scene object " + builds);
            if (kept == null)
            {
                kept = new GameObject("manager");
                EngineObject.DontDestroyOnLoad(kept);
            }
        });
        // Held across the reload to show that the old object itself is dead, not merely missing
        // from the roots.
        var first = EngineLoopRoots().Single(r => r.Name == "scene object 1");
        SceneManager.ReloadScene();
        Assert.Equal(1, builds); // deferred to the end of the frame
        Host.Step();
        Assert.Equal(2, builds);
        Assert.True(first == null);
        Assert.True(kept != null);
        // Sorted by name, so the test does not depend on the order of the roots.
        Assert.Equal(new[] { "manager", "scene object 2" }, EngineLoopRoots().Select(r => r.Name).OrderBy(n => n));
    }

    /// <summary>
    /// The engine's null comparison is true for destroyed objects too, so this leaves them out.
    /// </summary>
    private static IEnumerable<GameObject> EngineLoopRoots() => Hosting.EngineLoop.Roots.Where(r => r != null);

    [Fact]
    public void RoutinesWaitAndStopWithTheirOwner()
    {
        var go = new GameObject("r");
        var p = go.AddComponent<Probe>();
        var log = new List<string>();
        IEnumerable<object?> Body()
        {
            log.Add("start");
            yield return Wait.Seconds(0.5f);
            log.Add("after 0.5s");
            yield return Wait.Frames(2);
            log.Add("after frames");
            // The log has three entries by now and nothing else adds to it, so this wait never
            // ends and the routine is still alive when its owner is hidden.
            yield return Wait.Until(() => log.Count > 10);
            log.Add("never");
        }
        p.StartRoutine(Body().GetEnumerator());
        // StartRoutine runs the body up to its first yield at once, before a frame is played.
        Assert.Equal(new[] { "start" }, log);
        // 0.5 s is 30 frames: after 29 the routine still waits, and the next one resumes it.
        Host.Step(29);
        Assert.Single(log);
        Host.Step(1);
        Assert.Equal("after 0.5s", log[^1]);
        Host.Step(2);
        Assert.Equal("after frames", log[^1]);
        go.SetActive(false); // a hidden owner stops its routines
        Host.Step(5);
        Assert.Equal(0, Routines.Count);
    }

    private sealed class Starter : Behaviour
    {
        public int Steps;
        private bool _began;

        private System.Collections.IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        protected override void Update()
        {
            if (_began) return;
            _began = true;
            StartRoutine(Count());
        }
    }

    [Fact]
    public void ARoutineStartedDuringUpdateResumesFromTheNextFrame()
    {
        var s = new GameObject("s").AddComponent<Starter>();
        Host.Step();
        // The first pass ran inside StartRoutine. A 2 here would mean the routine was resumed
        // again in the frame that started it.
        Assert.Equal(1, s.Steps);
        Host.Step(3);
        // One pass at the start and one for each of the three frames since.
        Assert.Equal(4, s.Steps);
    }

    private sealed class DelayedCall : Behaviour
    {
        /// <summary>
        /// -1 stands for not fired yet, which no frame count can equal.
        /// </summary>
        public int FiredAtFrame = -1;
        private bool _began;

        protected override void Update()
        {
            if (_began) return;
            _began = true;
            Invoke(() => FiredAtFrame = Time.FrameCount, 1f);
        }
    }

    [Fact]
    public void ADelayCountsFromTheFrameAfterItWasStarted()
    {
        var d = new GameObject("d").AddComponent<DelayedCall>();
        Host.Step(); // started in frame 1
        Host.Step(70);
        // Started in frame 1, and 1 s is 60 frames counted from frame 2, so it fires in frame 61.
        // Counting the starting frame as well would give 60.
        Assert.Equal(61, d.FiredAtFrame);
    }

    [Fact]
    public void TimersRepeatOnGameTimeAndPauseAtTimeScaleZero()
    {
        var go = new GameObject("t");
        var p = go.AddComponent<Probe>();
        int calls = 0;
        p.InvokeRepeating(() => calls++, 1f, 0.5f);
        Host.Step(60);
        // The first call is due at 1 s, which is frame 60.
        Assert.Equal(1, calls);
        Time.TimeScale = 0;
        Host.Step(120);
        // At scale 0 game time stands still, so 120 frames bring the next call no nearer.
        Assert.Equal(1, calls);
        Time.TimeScale = 1;
        Host.Step(60);
        // One more second of game time holds the calls due at 1.5 s and 2 s, which makes three.
        Assert.Equal(3, calls);
        p.CancelInvoke();
        Host.Step(60);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.True(p == null);
        // A destroyed object also counts as false where a bool is wanted.
        Assert.False(p);
        Probe? none = null;
        Assert.True(p == none);
    }
}
