/*
 * Checks that main-thread continuations wait for a frame step and that a static reset discards the
 * ones still outstanding. The harness does not boot the game, so frames advance only through
 * Host.Step.
 */
using Kestrix.Engine;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class MainThreadTests : IDisposable
{
    private readonly GameHarness _game = new(boot: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ContinuationsRunInTheNextFrameOnTheMainThreadInOrder()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        var slow = new TaskCompletionSource();
        // Registered first but still unfinished, so "done" overtakes it: the order follows
        // completion, not registration.
        slow.Task.ContinueWithOnMainThread(_ => ran.Add($"slow {Environment.CurrentManagedThreadId == mainThread}"));
        Task.CompletedTask.ContinueWithOnMainThread(_ => ran.Add("done"));
        Assert.Empty(ran);
        _game.Host.Step();
        Assert.Equal(new[] { "done" }, ran);

        var other = new Thread(() => slow.SetResult());
        other.Start();
        // After Join the result is certainly set, so the next assertion shows that completion
        // alone runs nothing before a step.
        other.Join();
        Assert.Single(ran);
        _game.Host.Step();
        Assert.Equal(new[] { "done", "slow True" }, ran);
    }

    [Fact]
    public void WorkFromBeforeAResetIsDropped()
    {
        var ran = new List<string>();
        var late = new TaskCompletionSource();
        late.Task.ContinueWithOnMainThread(_ => ran.Add("late"));
        MainThread.Post(() => ran.Add("posted"));
        StaticReset.ResetAll();
        // Completes only after the reset, whereas "posted" was already queued before it; both must
        // be dropped.
        late.SetResult();
        PlatformHost.Ensure();
        _game.Host.Step(2);
        Assert.Empty(ran);
    }
}
