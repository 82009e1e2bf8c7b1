/*
 * Exercises the scene foundation: Node's tween sequences, positions and fading, then Text,
 * Singleton, Button and the mapping from world to canvas. Tests build objects in a scene and
 * advance it with Host.Step or Host.StepSeconds, inherited from SceneTest. Tween steps such as
 * Delay, Move, Scale, Name and Complete are made on the node first and wait there until a call of
 * Sequence closes them into one sequence, which the node then tracks in its sequences list. Many
 * tests depend on that order and on when the list is emptied.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Foundation;

[Collection(GameCollection.Name)]
public sealed class NodeTests : SceneTest
{
    /// <summary>
    /// Adds nothing, so the tests see Node's own behaviour.
    /// </summary>
    private sealed class Probe : Node { }

    /// <summary>
    /// A UI object has a RectTransform and is placed by its anchored position; a plain one uses its
    /// local position.
    /// </summary>
    private static Probe NewNode(bool ui = false) =>
        (ui ? GameObject.CreateUi("n") : new GameObject("n")).AddComponent<Probe>();

    [Fact]
    public void SequenceRightAfterSequenceReturnsNone()
    {
        var n = NewNode();
        Assert.NotNull(n.Sequence(n.Delay(1)));
        // The first call took the pending step, so nothing is left to close: the result is null
        // and no empty sequence is tracked.
        Assert.Null(n.Sequence());
        Assert.Single(n.sequences);
    }

    [Fact]
    public void DelayThenCompleteCallsBackOnceAfterTheDelay()
    {
        var n = NewNode();
        int calls = 0;
        n.Sequence(n.Delay(2.5), n.Complete(() => calls++));
        // The clock stands at 2.4 s here, before the 2.5 s delay ends, then at 2.6 s after the
        // next step. The last 3 s show that the callback does not repeat.
        Host.StepSeconds(2.4f);
        Assert.Equal(0, calls);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, calls);
        Host.StepSeconds(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnAnimationReplayedForLongKeepsOnlyItsLiveSequence()
    {
        var n = NewNode();
        int calls = 0;
        // Each round of 0.6 s outlasts the 0.5 s delay, so each callback has run before the next
        // sequence is made. Without clean-up the list would hold 50 entries.
        for (int i = 0; i < 50; i++)
        {
            n.Sequence(n.Delay(0.5), n.Complete(() => calls++));
            Host.StepSeconds(0.6f);
        }
        Assert.Equal(50, calls);
        // The last sequence has run out as well, yet one entry remains: a finished sequence may
        // stay in the list for a while.
        Assert.Single(n.sequences);
    }

    [Fact]
    public void HidingTheNodeBeforeTheDelayMeansTheCallbackNeverRuns()
    {
        var n = NewNode();
        int calls = 0;
        n.Sequence(n.Delay(2.5), n.Complete(() => calls++));
        Host.StepSeconds(1);
        // Hiding drops the sequences at once, 1 s into the delay. Showing the node again does not
        // bring them back, even though the clock then runs well past 2.5 s.
        n.Deactivate();
        Assert.Empty(n.sequences);
        Host.StepSeconds(3);
        n.Activate();
        Host.StepSeconds(3);
        Assert.Equal(0, calls);
        Assert.False(n.isPaused);
    }

    [Fact]
    public void SecondCompleteReplacesTheFirst()
    {
        var n = NewNode();
        var log = new List<string>();
        // A sequence holds one completion, so a later Complete overwrites the earlier one instead
        // of adding to it.
        n.Sequence(n.Delay(0.1), n.Complete(() => log.Add("first")), n.Complete(() => log.Add("second")));
        Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void StepsOfOneFrameBeforeTheCloseShareOneSequence()
    {
        var n = NewNode();
        // These steps are not passed to Sequence; the empty call below collects them because they
        // are still pending on the node.
        n.Move(1, new Vector3(3, 0, 0)).SetEase(Ease.Linear);
        n.Scale(1, 2).SetEase(Ease.Linear);
        var seq = n.Sequence();
        Assert.NotNull(seq);
        // The duration is 1 + 1, so the steps run one after the other. After about 1.5 s the move
        // has ended at 3 and the scale is halfway from 1 to 2, at 1.5.
        Assert.Equal(2f, seq!.Duration, 4);
        Host.Step();
        Host.StepSeconds(1.5f);
        Assert.Equal(3f, n.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, n.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void StopTweensWithoutResetSparesTheButtonAnimation()
    {
        var n = NewNode();
        // The name is what spares this sequence from the stop; the second one has no name and is
        // killed without its callback.
        n.Sequence(n.Scale(0.5, 2), n.Name(Tweener.ButtonAnimationId));
        int other = 0;
        n.Sequence(n.Delay(0.3), n.Complete(() => other++));
        Host.Step(2);
        n.StopTweens(false, false);
        Assert.Empty(n.sequences); // no longer tracked ...
        Host.StepSeconds(1);
        Assert.Equal(2f, n.Transform.LocalScale.X, 3); // ... but it played to its end
        Assert.Equal(0, other);
    }

    [Fact]
    public void StopTweensWithResetAndCompleteFinishesEverything()
    {
        var n = NewNode();
        int done = 0;
        n.Sequence(n.Scale(5, 3), n.Name(Tweener.ButtonAnimationId), n.Complete(() => done++));
        n.Sequence(n.Move(5, new Vector3(1, 1, 0)), n.Complete(() => done++));
        Host.Step(3);
        // With both flags set the button animation is no longer exempt. Only three steps of 5 s
        // have passed, so the end values show that the tweens jump to their ends and run their
        // completions.
        n.StopTweens(true, true);
        Assert.Equal(2, done);
        Assert.Equal(3f, n.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(1, 1, 0), n.Transform.LocalPosition);
    }

    // A popup's closing sequence typically ends by hiding its node; completing it from a stop must not trip the stop.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACompletionThatHidesItsNodeDuringAStopIsSafe(bool stopAll)
    {
        // The weights tell who ran: the hiding completion adds 1, the others 10 each. A total of 1
        // means it ran alone; 11 or 21 would mean that sequences killed by the hiding still
        // completed. Hiding empties the list while the stop is still working through it, which is
        // the hazard tested here.
        var n = NewNode();
        int done = 0;
        n.Sequence(n.Delay(0.5), n.Name("hide"), n.Complete(() => done += 10));
        n.Sequence(n.Delay(0.5), n.Name("hide"), n.Complete(() => done += 10));
        n.Sequence(n.Delay(0.5), n.Name("hide"), n.Complete(() => { done++; n.Deactivate(); }));
        Host.Step(2);
        if (stopAll) n.StopTweens(true, true);
        else n.StopTween("hide", true);
        // The last-made completes first and hides the node, which kills the others without their completions.
        Assert.Equal(1, done);
        Assert.Empty(n.sequences);
        Assert.False(n.GameObject.ActiveSelf);
    }

    [Fact]
    public void StopTweenMatchesTheNameExactly()
    {
        var n = NewNode();
        int a = 0, b = 0;
        n.Sequence(n.Delay(0.2), n.Name("pulse"), n.Complete(() => a++));
        n.Sequence(n.Delay(0.2), n.Name("Pulse"), n.Complete(() => b++));
        // Stopped without completing, "pulse" never calls back. "Pulse" differs only in case and
        // plays on, so its callback runs and it is the one entry left.
        n.StopTween("pulse", false);
        Host.StepSeconds(1);
        Assert.Equal((0, 1), (a, b));
        Assert.Single(n.sequences);
    }

    [Fact]
    public void PositionsOfUiElementsAreAnchoredPositions()
    {
        var n = NewNode(ui: true);
        n.RectTransform!.AnchoredPosition3D = new Vector3(10, 20, 30);
        // Setting one axis keeps the other two. GetPosition reports a z of 0 whatever the real
        // depth, so the 30 has to be read by GetPositionZ; setting x and y leaves it alone.
        n.SetPositionX(99);
        Assert.Equal(new Vector3(99, 20, 30), n.RectTransform.AnchoredPosition3D);
        Assert.Equal(new Vector3(99, 20, 0), n.GetPosition());
        Assert.Equal(30f, n.GetPositionZ());
        n.SetPosition(1, 2);
        Assert.Equal(new Vector3(1, 2, 30), n.RectTransform.AnchoredPosition3D);

        // Without a RectTransform the same methods act on the local position.
        var w = NewNode();
        w.Transform.LocalPosition = new Vector3(1, 2, 3);
        w.SetPositionZ(-0.9);
        Assert.Equal(new Vector3(1, 2, -0.9f), w.Transform.LocalPosition);
    }

    [Fact]
    public void SetFadeActsOnTheFirstMatchingComponent()
    {
        var go = GameObject.CreateUi("f");
        var image = go.AddComponent<UiImage>();
        var text = go.AddComponent<UiText>();
        var n = go.AddComponent<Probe>();
        // The image is taken before the text, and only one component changes. Once a CanvasGroup
        // is added it comes first, so the target is chosen at each call and the image keeps its
        // 0.25.
        n.SetFade(0.25);
        Assert.Equal(0.25f, image.Color.a);
        Assert.Equal(1f, text.Color.a);
        var group = go.AddComponent<CanvasGroup>();
        n.SetFade(0.5);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0.25f, image.Color.a);
    }

    private sealed class Label : Text { }

    /// <summary>
    /// A placeholder with no value stays visible as written; too few numbers, or none, are no
    /// error.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 10 }, "Level 3 of 10")]
    [InlineData(new[] { 3 }, "Level 3 of {1}")]
    [InlineData(new int[0], "Level {0} of {1}")]
    public void SetDataFillsPlaceholdersByIndex(int[] values, string shown)
    {
        var go = GameObject.CreateUi("t");
        go.AddComponent<UiText>();
        var t = go.AddComponent<Label>();
        t.SetText("Level {0} of {1}");
        Assert.Equal("Level {0} of {1}", t.Shown);
        t.SetData(values);
        Assert.Equal(shown, t.Shown);
        // The template is kept apart from the shown text, so the placeholders are still there for
        // a later SetData.
        Assert.Equal("Level {0} of {1}", t.parameter);
    }

    private sealed class Manager : Singleton<Manager>
    {
        public int Serial;
        protected override void Awake()
        {
            // The base call comes first because IsDuplicate is read right after it. Only the first
            // instance is carried over to the next scene; a duplicate must not ask for that.
            base.Awake();
            if (!IsDuplicate) DontDestroyOnLoad();
        }
    }

    private sealed class SceneBound : Singleton<SceneBound> { }

    [Fact]
    public void SingletonFirstWinsAndSceneBoundOnesAreReplacedAfterAReload()
    {
        int serial = 0;
        void Build()
        {
            // The serial is set on whatever component was just added, duplicate or not. The first
            // build gives 1 and the reload 2, so a serial of 1 afterwards shows that the first
            // manager won.
            new GameObject("manager").AddComponent<Manager>().Serial = ++serial;
            new GameObject("scene").AddComponent<SceneBound>();
        }
        Host.Load("s", Build);
        var firstManager = Manager.Instance;
        var firstScene = SceneBound.Instance;
        Assert.NotNull(firstManager);

        // The reload runs Build again, which makes a second manager and a second scene object.
        SceneManager.ReloadScene();
        Host.Step(2);
        Assert.Same(firstManager, Manager.Instance);
        Assert.Equal(1, Manager.Instance!.Serial);
        // The duplicate's whole object has to go, not just its component.
        Assert.Single(EngineLoop.Roots, r => r.Name == "manager");
        // A destroyed engine object compares equal to null while the variable still refers to it,
        // so this uses == and not Assert.Null, which looks at the reference.
        Assert.True(firstScene == null);
        Assert.NotNull(SceneBound.Instance);
        Assert.NotSame(firstScene, SceneBound.Instance);
    }

    /// <summary>A 300 x 120 button at the canvas centre with one child label.</summary>
    private static (GameObject Go, GameObject Child, Button Button) ButtonWithLabel()
    {
        var canvas = Canvas.Create("c");
        var go = GameObject.CreateUi("b", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(300, 120);
        go.AddComponent<UiImage>();
        var child = GameObject.CreateUi("label", go.Transform);
        return (go, child, go.AddComponent<Button>());
    }

    [Fact]
    public void ButtonRaisesBusEventsAndRunsItsHandlersThroughTheFinger()
    {
        var (go, child, button) = ButtonWithLabel();
        // The press shrinks the button to 0.9 within 0.05 s, short enough to be over after the ten
        // steps below.
        button.buttonScale.onPointerDown = new ButtonScaleParameter(0.9, 0.05);
        var log = new List<string>();
        button.pointerClick.AddListener(() => log.Add("click"));
        Events.ButtonClicked += () => log.Add("bus");
        Host.Step();

        // The canvas centre, where the button lies, turned into the screen position a finger would
        // touch.
        var p = Kestrix.Engine.Hosting.Screen.CanvasToScreen(Vector2.Zero);
        Host.Press(p);
        Host.Step(10);
        Assert.True(button.active);
        Assert.Equal(0.9f, go.Transform.LocalScale.X, 3);
        // While held, the button shifts its child by contentOffset to look pressed; the release
        // must put it back to exactly zero.
        Assert.Equal(button.contentOffset, child.RectTransform!.AnchoredPosition3D);
        Host.Release(p);
        Host.Step();
        Assert.False(button.active);
        Assert.Equal(Vector3.Zero, child.RectTransform.AnchoredPosition3D);
        // The button's own listeners run before the event on the bus.
        Assert.Equal(new[] { "click", "bus" }, log);

        // With the static handlers and the interactions both off, a tap reaches neither listener
        // and the log stays as it was.
        button.disableStaticHandlers = true;
        button.DisableInteractions();
        Host.Tap(p);
        Assert.Equal(new[] { "click", "bus" }, log);
    }

    [Fact]
    public void ContentMovedByAPressGoesBackEvenWhenTheButtonIsSwitchedOffMeanwhile()
    {
        var (go, child, button) = ButtonWithLabel();
        Host.Step();
        var p = Kestrix.Engine.Hosting.Screen.CanvasToScreen(Vector2.Zero);

        Host.Press(p);
        Host.Step();
        Assert.Equal(button.contentOffset, child.RectTransform!.AnchoredPosition3D);
        // Switched off between press and release: the button must still undo the shift it made, or
        // the label would stay displaced.
        button.DisableInteractions();
        Host.Release(p);
        Host.Step();
        Assert.Equal(Vector3.Zero, child.RectTransform.AnchoredPosition3D);
        Assert.False(button.isContentMoved);

        // A later press and release leaves no drift behind.
        button.EnableInteractions();
        Host.Tap(p);
        Assert.Equal(Vector3.Zero, child.RectTransform.AnchoredPosition3D);

        // Hidden while held, it hears no release; the press ends with the hiding.
        Host.Press(p);
        Host.Step();
        button.Deactivate();
        Host.Release(p);
        Host.Step();
        button.Activate();
        Host.Step();
        Assert.Equal(Vector3.Zero, child.RectTransform.AnchoredPosition3D);
        Assert.False(button.active);
        Host.Tap(p);
        Assert.Equal(Vector3.Zero, child.RectTransform.AnchoredPosition3D);
    }

    [Fact]
    public void WorldToCanvasGivesThePointRelativeToTheCanvasCentre()
    {
        var canvas = Canvas.Create("c");
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(2, 1, -20);
        var cam = camGo.AddComponent<Kestrix.Engine.Rendering.Camera>();
        // An orthographic size of 5 is half the visible height, so from a camera at (2, 1) the
        // view spans y from -4 to 6 and x from 2 - halfWidth to 2 + halfWidth. The point (2, 6, 3)
        // is thus the middle of the top edge, whatever its depth, and half of halfWidth to the
        // right is a quarter of the canvas width.
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        Host.Step();
        var size = canvas.RectTransform!.Size;
        float halfWidth = 5 * cam.Aspect;

        (Vector3 world, Vector2 expected)[] cases =
        [
            (new Vector3(2, 1, 0), Vector2.Zero),
            (new Vector3(2, 6, 3), new Vector2(0, size.Y / 2)),
            (new Vector3(2 - halfWidth, -4, 0), new Vector2(-size.X / 2, -size.Y / 2)),
            (new Vector3(2 + halfWidth / 2, 1, 0), new Vector2(size.X / 4, 0)),
        ];
        foreach (var (world, expected) in cases)
        {
            var got = canvas.WorldToCanvas(world, cam);
            Assert.Equal(expected.X, got.X, 2);
            Assert.Equal(expected.Y, got.Y, 2);
            Assert.Equal(got, canvas.WorldToCanvas(world)); // no camera: the main one
        }
    }

    // A hidden node gets no disable step when it is destroyed, so its sequences must go with the node itself.
    [Fact]
    public void SequencesOfANodeDestroyedWhileHiddenNeverRun()
    {
        var n = NewNode();
        Host.Step();
        // The node is hidden before its sequence is made, so the clean-up on hiding has already
        // happened and cannot remove it.
        n.Deactivate();
        int done = 0;
        n.Sequence(n.Delay(0.5), n.Scale(0.2, 3), n.Complete(() => done++));
        Host.Step(2);
        Kestrix.Engine.EngineObject.Destroy(n.GameObject);
        // The sequence would need 0.7 s in all, so 1.5 s is enough for a surviving one to scale
        // the node and call back.
        Host.StepSeconds(1.5f);
        Assert.Equal(0, done);
        Assert.Equal(1f, n.Transform.LocalScale.X, 4);
        // This count is global, so it shows that no tween is left running, not merely that the
        // node stopped tracking it.
        Assert.Equal(0, Tweens.Count);
    }
}
