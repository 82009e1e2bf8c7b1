/*
 * Checks how a headless host treats errors that reach the log: an unexpected one makes the next
 * Step throw, an expected one passes, and an expectation never met makes Dispose throw. A theory
 * then breaks tweens, a sequence, routines and a timer in turn, and checks that the failure
 * becomes one log line while a healthy tween beside it plays on. The tests build their own
 * HeadlessHost on a temporary folder, since how a host steps and closes is itself what they
 * assert.
 */
using System.Collections;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Tests;

/// <summary>A fault that only reaches the log still fails the scenario that caused it.</summary>
[Collection(EngineCollection.Name)]
public sealed class HostErrorTests : IDisposable
{
    private readonly TempFolder _dir = new("kestrix-errors", create: false);

    public void Dispose() => _dir.Dispose();

    private sealed class Owner : Component { }

    [Fact]
    public void AnErrorLineNobodyExpectedFailsTheNextStepAndNamesTheLine()
    {
        using var host = new HeadlessHost(_dir);
        host.Step();
        Log.Error("level 3: no shapes");
        var e = Assert.Throws<UnexpectedErrorException>(host.Step);
        Assert.Contains("level 3: no shapes", e.Message, StringComparison.Ordinal);
        host.Step(); // reported once; the run goes on
    }

    [Fact]
    public void ExpectedErrorLinesPassAndAnExpectationNeverMetFailsAtTheEnd()
    {
        // No using here: Dispose is the call under test, and it throws.
        var host = new HeadlessHost(_dir);
        host.ExpectError("no shapes");
        host.ExpectError("never logged");
        Log.Error("level 3: no shapes");
        Log.Error("level 4: no shapes");
        host.Step();
        // Expected lines are still collected, and one expectation covers both of them, since it
        // need only match a part of the line.
        Assert.Equal(new[] { "level 3: no shapes", "level 4: no shapes" }, host.Errors);
        var e = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        Assert.Contains("\"never logged\"", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("no shapes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostForPlayersOnlyCollects()
    {
        // With failOnErrors off, neither Step nor the closing Dispose throws; the line just stays
        // in Errors.
        using var host = new HeadlessHost(_dir, failOnErrors: false);
        Log.Error("content: bad file");
        host.Step();
        Assert.Equal(new[] { "content: bad file" }, host.Errors);
    }

    public enum Fault { TweenSetter, TweenCompletion, TweenKillCallback, SequenceCallback, RoutineBody, RoutineWait, Timer }

    [Theory]
    [InlineData(Fault.TweenSetter, "tween of ")]
    [InlineData(Fault.TweenCompletion, "tween completion failed")]
    [InlineData(Fault.TweenKillCallback, "tween kill callback failed")]
    [InlineData(Fault.SequenceCallback, "sequence callback failed")]
    [InlineData(Fault.RoutineBody, "routine of Owner(owner) failed")]
    [InlineData(Fault.RoutineWait, "routine of Owner(owner) failed")]
    [InlineData(Fault.Timer, "timer of Owner(owner) failed")]
    public void ACallbackThatThrowsIsLoggedOnceWithItsTraceInTheFileAndTheRestPlaysOn(Fault fault, string line)
    {
        using var host = new HeadlessHost(_dir);
        host.ExpectError(line);
        // Gives the "Owner(owner)" of the expected lines: the component's type, then its object's
        // name.
        var owner = new GameObject("owner").AddComponent<Owner>();
        float other = 0;
        Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        static void Boom() => throw new InvalidOperationException("boom");
        switch (fault)
        {
            case Fault.TweenSetter: Tweens.To(() => 0f, _ => Boom(), 1f, 1f); break;
            case Fault.TweenCompletion: Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(Boom); break;
            // The 5 s are longer than the 1.1 s played, so it is Kill that sets off the callback,
            // not the tween's end.
            case Fault.TweenKillCallback: Tweens.To(() => 0f, _ => { }, 1f, 5f).OnKill(Boom).Kill(); break;
            case Fault.SequenceCallback: Tweens.Sequence().AppendInterval(0.1f).AppendCallback(Boom); break;
            case Fault.RoutineBody: owner.StartRoutine(Throwing()); break;
            case Fault.RoutineWait: owner.StartRoutine(WaitingOn(() => throw new InvalidOperationException("boom"))); break;
            case Fault.Timer: owner.Invoke(Boom, 0.1f); break;
        }
        // 30 frames at 60 a second: enough for the 0.1 s faults to come due, and for a throwing
        // setter to log again and again if its tween were kept.
        host.StepSeconds(0.5f);

        var errors = host.Errors;
        Assert.Single(errors);
        Assert.Contains(line, errors[0], StringComparison.Ordinal);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", errors[0], StringComparison.Ordinal);
        // Together with the 0.5 s above this makes 1.1 s, past the healthy tween's 1 s.
        host.StepSeconds(0.6f);
        Assert.Equal(1f, other, 3); // the healthy tween finished
        Assert.Single(host.Errors);
        Log.Close();
        Assert.Contains("InvalidOperationException", File.ReadAllText(Path.Combine(_dir, "kestrix.log")), StringComparison.Ordinal);
    }

    private static IEnumerator Throwing()
    {
        // Yields once so that the throw comes when the routine is resumed, not inside
        // StartRoutine, which runs the body up to its first yield.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator WaitingOn(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }
}
