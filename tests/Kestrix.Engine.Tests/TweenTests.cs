/*
 * Runs tweens and sequences on the host's fixed frame step and compares target values at known
 * times. A new or restarted tween uses its first step to start without advancing, so the timed
 * tests take one Host.Step before they count time. Sixty steps make one second. The other tests
 * cover killing, unscaled time, easing curves and what becomes of a tween when its target is
 * destroyed.
 */
using System.Numerics;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TweenTests : SceneTest
{
    [Fact]
    public void SequencePlaysStepsInOrderThenCompletesOnce()
    {
        var t = new GameObject("t").Transform;
        int done = 0;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear));
        seq.AppendInterval(0.5f);
        seq.Append(t.TweenScale(new Vector3(2, 2, 2), 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => done++);

        Host.Step(); // starts, does not advance
        Assert.Equal(0f, t.LocalPosition.X, 3);
        // Thirty steps are 0.5 s, half of the one-second move: x = 10 * 0.5 = 5.
        Host.Step(30);
        Assert.Equal(5f, t.LocalPosition.X, 2);
        Host.Step(60); // 1.5 s: move done, interval done
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.Equal(1f, t.LocalScale.X, 3);
        // The total is now 2 s, the sum of 1 s move, 0.5 s interval and 0.5 s scale, so the
        // sequence ends on this stretch.
        Host.Step(30);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Assert.Equal(1, done);
        // Stepping on past the end shows that the completion callback does not run again.
        Host.Step(30);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]   // third loop, half way from 0
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]      // second loop runs back
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    public void LoopKinds(LoopType kind, float seconds, float expectedX)
    {
        var t = new GameObject("t").Transform;
        // A loop count of -1 repeats without end. At 1.75 s a yoyo is three quarters of the way
        // back, 10 * (1 - 0.75) = 2.5; at 2.5 s an incremental loop has gained 2 * 10 and half of
        // the next, 25.
        t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, kind);
        Host.Step();
        Host.StepSeconds(seconds);
        Assert.Equal(expectedX, t.LocalPosition.X, 1);
    }

    // A looped sequence plays its steps again each loop; an incremental one moves on from where the last loop ended.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 2.5f, 5f, 0f, 5f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 7.5f, 5f, 0f, 5f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 12.5f, 15f, 20f, 25f })]
    public void LoopKindsOfASequence(LoopType kind, float[] expectedX)
    {
        var t = new GameObject("t").Transform;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear));
        seq.SetLoops(-1, kind);
        Host.Step();
        // The checks fall at 0.5, 1, 1.25, 1.5, 2 and 2.5 s. A time exactly on a loop's end
        // already belongs to the next loop, so at 1 s Restart reads 0, while Yoyo and Incremental
        // carry on from 10.
        float[] steps = [0.5f, 0.5f, 0.25f, 0.25f, 0.5f, 0.5f];
        for (int i = 0; i < steps.Length; i++)
        {
            Host.StepSeconds(steps[i]);
            Assert.Equal(expectedX[i], t.LocalPosition.X, 1);
        }
    }

    // Completing a finitely looped tween lands where its last loop would end.
    [Theory]
    [InlineData(LoopType.Restart, 3, false, 10f)]
    [InlineData(LoopType.Yoyo, 2, false, 0f)]
    [InlineData(LoopType.Yoyo, 3, false, 10f)]
    [InlineData(LoopType.Incremental, 3, false, 30f)]
    [InlineData(LoopType.Restart, 3, true, 10f)]
    [InlineData(LoopType.Yoyo, 2, true, 0f)]
    [InlineData(LoopType.Incremental, 3, true, 30f)]
    public void KillWithCompleteEndsOnTheLastLoop(LoopType kind, int loops, bool inSequence, float expectedX)
    {
        var t = new GameObject("t").Transform;
        var move = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tween played = move;
        // Inside a sequence, the loops, the callback and the kill all go to the sequence; the move
        // itself plays once per loop.
        if (inSequence) played = Tweens.Sequence().Append(move);
        played.SetLoops(loops, kind);
        int completed = 0;
        played.OnComplete(() => completed++);
        Host.Step();
        Host.StepSeconds(0.25f);
        // The kill comes a quarter into the first loop, yet the result counts all loops: two yoyo
        // loops end back at 0, three at 10, and three incremental ones at 3 * 10 = 30.
        played.Kill(complete: true);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsCallbacks()
    {
        var t = new GameObject("t").Transform;
        bool completed = false, killed = false;
        var tw = t.TweenLocalMove(new Vector3(4, 0, 0), 2f).OnComplete(() => completed = true).OnKill(() => killed = true);
        Host.Step(10);
        tw.Kill(complete: true);
        Assert.Equal(4f, t.LocalPosition.X, 4);
        Assert.True(completed && killed);

        var t2 = new GameObject("t2").Transform;
        bool c2 = false;
        var tw2 = t2.TweenLocalMove(new Vector3(4, 0, 0), 2f).OnComplete(() => c2 = true).SetId("x");
        Host.Step(10);
        // Killing by id returns how many tweens it hit and does not complete them: the target
        // stays where it was and OnComplete is not called.
        Assert.Equal(1, Tweens.Kill("x"));
        float at = t2.LocalPosition.X;
        Host.Step(10);
        Assert.Equal(at, t2.LocalPosition.X);
        Assert.False(c2);
    }

    [Fact]
    public void UnscaledSequenceRunsAtTimeScaleZero()
    {
        var t = new GameObject("t").Transform;
        var scaled = new GameObject("s").Transform;
        // SetUpdate(true) on the sequence puts the move inside it on unscaled time too. Forty
        // steps are about 0.67 s, enough for the 0.5 s move, while the plain tween stays at 0.
        Tweens.Sequence().Append(t.TweenLocalMove(Vector3.UnitX, 0.5f)).SetUpdate(true);
        scaled.TweenLocalMove(Vector3.UnitX, 0.5f);
        Time.TimeScale = 0;
        Host.Step(40);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(0f, scaled.LocalPosition.X, 3);
    }

    [Fact]
    public void RotationTakesTheShortestWay()
    {
        var t = new GameObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.TweenRotate(new Vector3(0, 0, 10), 1f, local: true).SetEase(Ease.Linear);
        Host.Step();
        Host.StepSeconds(0.5f);
        float z = t.LocalEulerAngles.Z;
        // From 350 to 10 the short way is 20 degrees through 0, so half way lies at 0; the long
        // way would be at 180. Rounding may give a value just above 0 or just below 360, and both
        // are accepted.
        Assert.True(z < 0.5f || z > 359.5f, $"half way should pass 0, got {z}");
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    public void EasingsStartAtZeroAndEndAtOne(Ease ease)
    {
        // Some of these easings leave the range 0 to 1 on the way, so only the two ends are
        // checked.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 3);
    }

    [Fact]
    public void CurveEvaluatesBetweenKeysAndClampsOutside()
    {
        var c = AnimationCurve.Linear(0, 0, 1, 2);
        Assert.Equal(1f, c.Evaluate(0.5f), 3);
        // Outside its keys the curve holds the value of the nearest one: 0 before the first, 2
        // after the last.
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(2f, c.Evaluate(3f));
    }

    [Fact]
    public void AKeptSequenceWaitsAtItsEndAndARestartPlaysItAgainFromWhereItsTargetIsThen()
    {
        var t = new GameObject("t").Transform;
        int done = 0;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear));
        // Without auto-kill the finished sequence stays active but stops playing, which is what
        // allows Restart later.
        seq.SetAutoKill(false).OnComplete(() => done++);
        Host.Step();
        Host.StepSeconds(1.5f);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.Equal(1, done);
        Assert.True(seq.IsActive);
        Assert.False(seq.IsPlaying);

        // Kept, it no longer drives its target.
        t.LocalPosition = new Vector3(4, 0, 0);
        Host.Step(30);
        Assert.Equal(4f, t.LocalPosition.X, 3);

        seq.Restart();
        Host.Step(); // starts again, does not advance
        Assert.Equal(4f, t.LocalPosition.X, 3);
        Host.Step(30);
        // The restarted move takes its start from the target's present x of 4, so half way is 4 +
        // (10 - 4) * 0.5 = 7.
        Assert.Equal(7f, t.LocalPosition.X, 2);
        Host.Step(40);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.Equal(2, done);

        // A kept sequence has to be killed by hand. It leaves the list by the next step, and
        // Restart on it then throws.
        seq.Kill();
        Host.Step();
        Assert.Equal(0, Tweens.Count);
        Assert.Throws<InvalidOperationException>(seq.Restart);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweens()
    {
        var go = new GameObject("d");
        var probe = go.AddComponent<Dummy>();
        // The tween's target is a component, so destroying its GameObject must be enough to kill
        // it. At 5 s long it cannot have ended by itself in these few steps.
        Tweens.To(() => 0f, _ => { }, 1f, 5f).SetTarget(probe);
        Host.Step();
        Assert.Equal(1, Tweens.Count);
        EngineObject.Destroy(go);
        Host.Step(2);
        Assert.Equal(0, Tweens.Count);
    }

    private sealed class Dummy : Behaviour { }
}
