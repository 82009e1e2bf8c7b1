namespace Kestrix.Engine.Tests.Timing;

[Collection(EngineCollection.Name)]
public sealed class TimeOwnerTests : SceneTest
{
    private sealed class Holder : Component { }

    // Each step: an owner (A, B) and + for pause or - for resume; then whether game time stands still.
    [Theory]
    [InlineData("A+ B+ A- B-", "1 1 1 0")]   // overlapping holds: the first to let go restarts nothing
    [InlineData("A+ B- A-", "1 1 0")]        // a resume by someone who holds nothing does nothing
    [InlineData("A+ A+ A-", "1 1 0")]        // pausing twice is one hold
    [InlineData("A- A+ B+ B- A-", "0 1 1 1 0")]
    public void GameTimeRunsOnlyWhenNobodyHoldsIt(string steps, string stillAfter)
    {
        var owners = new Dictionary<char, object> { ['A'] = new object(), ['B'] = "B owner" };
        var ops = steps.Split(' ');
        var expected = stillAfter.Split(' ').Select(s => s == "1").ToArray();
        for (int i = 0; i < ops.Length; i++)
        {
            var owner = owners[ops[i][0]];
            if (ops[i][1] == '+') Time.Pause(owner); else Time.Resume(owner);
            float before = Time.GameTime;
            Host.Step();
            Assert.Equal(expected[i], Time.IsPaused);
            Assert.Equal(expected[i], Time.GameTime == before);
        }
    }

    [Fact]
    public void APauseStopsGameTimeAtAnyBaseSpeedAndKeepsThatSpeed()
    {
        var owner = new object();
        Time.TimeScale = 0.5f;
        Time.Pause(owner);
        Host.Step();
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(Host.Delta, Time.UnscaledDeltaTime, 5);
        Assert.True(Time.Resume(owner));
        Assert.False(Time.Resume(owner));
        Host.Step();
        Assert.Equal(Host.Delta * 0.5f, Time.DeltaTime, 5);
    }

    [Fact]
    public void AComponentDestroyedWhileHoldingLetsGoAtTheNextFrame()
    {
        var holder = new GameObject("popup").AddComponent<Holder>();
        var other = new object();
        Time.Pause(holder);
        Time.Pause(other);
        EngineObject.Destroy(holder.GameObject);
        Host.Step(); // destroyed at the end of this frame
        Host.Step();
        Assert.Equal(new[] { other }, Time.PauseOwners);
        Assert.Contains("time pause of Holder(popup) ended: it was destroyed", Storage.Log.Recent);
        Time.Resume(other);
        float before = Time.GameTime;
        Host.Step();
        Assert.True(Time.GameTime > before);
    }
}
