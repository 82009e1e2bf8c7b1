/*
 * Checks the static event bus: the order of handlers, duplicates, removal, changes during a raise,
 * exceptions and concurrent subscription. The bus outlives a test, so the constructor and Dispose
 * both reset it, and a test may leave handlers behind. A and B write to a per-instance log, which
 * the tests compare with the expected order of calls.
 */
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Foundation;

[Collection(GameCollection.Name)]
public sealed class EventsTests : IDisposable
{
    private readonly List<string> _log = new();

    public EventsTests() => StaticReset.ResetAll();

    public void Dispose() => StaticReset.ResetAll();

    private void A() => _log.Add("a");
    private void B() => _log.Add("b");

    [Fact]
    public void RaiseWithoutSubscribersDoesNothing()
    {
        Events.OnHintClicked();
        Events.OnShapePlaced(3);
        Assert.Equal(0, Events.SubscriberCount(nameof(Events.HintClicked)));
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndDuplicatesRunTwice()
    {
        Events.ButtonClicked += A;
        Events.ButtonClicked += B;
        Events.ButtonClicked += A;
        Events.OnButtonClicked();
        Assert.Equal(new[] { "a", "b", "a" }, _log);

        _log.Clear();
        Events.ButtonClicked -= A; // removes the later of the two
        Events.OnButtonClicked();
        Assert.Equal(new[] { "a", "b" }, _log);

        _log.Clear();
        // Removing a handler that was not added changes nothing, so the raise still gives a, b.
        Events.ButtonClicked -= NeverSubscribed;
        Events.OnButtonClicked();
        Assert.Equal(new[] { "a", "b" }, _log);
    }

    private void NeverSubscribed() { }

    [Fact]
    public void ArgumentsPassUnchanged()
    {
        var got = new List<int>();
        Action<int> h = got.Add;
        Events.ShapePlaced += h;
        Events.OnShapePlaced(-7);
        Events.OnShapePlaced(int.MaxValue);
        Assert.Equal(new[] { -7, int.MaxValue }, got);
        Events.ShapePlaced -= h;
    }

    [Fact]
    public void SelfUnsubscribeDuringARaiseTakesEffectFromTheNextRaise()
    {
        int calls = 0;
        // Declared apart from the lambda, which has to name itself to unsubscribe.
        Action? self = null;
        self = () => { calls++; Events.HintClicked -= self; Events.HintClicked += B; };
        Events.HintClicked += self;
        Events.HintClicked += A;
        Events.OnHintClicked();
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "a" }, _log); // B subscribed during the raise does not run in it
        _log.Clear();
        // By now self is gone and B stands after A.
        Events.OnHintClicked();
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "a", "b" }, _log);
    }

    [Fact]
    public void AFailingHandlerStopsTheRestAndReachesTheRaiser()
    {
        Events.ReloadGame += () => throw new InvalidOperationException("boom");
        Events.ReloadGame += A;
        // Assert.Throws wants this exact type, so the exception must leave the raise unwrapped; A,
        // second in line, is not reached.
        Assert.Throws<InvalidOperationException>(Events.OnReloadGame);
        Assert.Empty(_log);
    }

    [Fact]
    public void ConcurrentSubscriptionsAreNotLost()
    {
        // The lambda captures nothing, so the entries may be one and the same delegate; the count
        // must still reach 400, as duplicates count separately.
        var handlers = Enumerable.Range(0, 400).Select(i => (Action)(() => { })).ToArray();
        Parallel.ForEach(handlers, h => Events.ShapeDeselected += h);
        Assert.Equal(400, Events.SubscriberCount(nameof(Events.ShapeDeselected)));
        Parallel.ForEach(handlers, h => Events.ShapeDeselected -= h);
        Assert.Equal(0, Events.SubscriberCount(nameof(Events.ShapeDeselected)));
    }
}
