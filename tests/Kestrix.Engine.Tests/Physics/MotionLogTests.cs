using System.Numerics;
using Kestrix.Engine.Physics;

namespace Kestrix.Engine.Tests.Physics;

/// <summary>A query kept while nothing moved around it must be asked again as soon as something did.</summary>
[Collection(EngineCollection.Name)]
public sealed class MotionLogTests
{
    private static readonly Vector3 CellMin = new(0, 0, -1), CellMax = new(0.1f, 0.1f, 0);

    [Theory]
    [InlineData(5f, false)]   // a box moved far away: the cell's answer stands
    [InlineData(0.05f, true)] // a box moved through the cell's column
    public void AMoveCountsOnlyWhereItHappened(float at, bool changed)
    {
        MotionLog.Reset();
        int mark = MotionLog.Mark();
        MotionLog.Add(new Vector3(at, at, -0.5f), new Vector3(at + 1, at + 1, 0.5f));
        Assert.Equal(changed, MotionLog.ChangedSince(mark, CellMin, CellMax));
    }

    [Fact]
    public void ChangesBeforeTheMarkAreNotSeenAndLaterOnesAre()
    {
        MotionLog.Reset();
        MotionLog.Add(Vector3.Zero, Vector3.One);
        int mark = MotionLog.Mark();
        Assert.False(MotionLog.ChangedSince(mark, CellMin, CellMax));
        // Many moves elsewhere merge into few boxes; one of them over the cell still counts.
        for (int i = 0; i < 40; i++) MotionLog.Add(new Vector3(10 + i, 10, 0), new Vector3(11 + i, 11, 1));
        Assert.False(MotionLog.ChangedSince(mark, CellMin, CellMax));
        MotionLog.Add(Vector3.Zero, Vector3.One);
        Assert.True(MotionLog.ChangedSince(mark, CellMin, CellMax));
    }

    [Fact]
    public void AChangeNobodyCanPlaceAndANeverAskedMarkAreChanges()
    {
        MotionLog.Reset();
        int mark = MotionLog.Mark();
        MotionLog.All();
        Assert.True(MotionLog.ChangedSince(mark, CellMin, CellMax));
        Assert.True(MotionLog.ChangedSince(0, CellMin, CellMax));
        Assert.True(MotionLog.ChangedSince(MotionLog.Epoch + 1, CellMin, CellMax));
    }

    [Theory]
    // What happened just after the mark, before many epochs of moves far away.
    [InlineData("nothing", false)]
    [InlineData("a move over the cell", true)]
    [InlineData("a move next to the cell", false)]
    [InlineData("a change nobody can place", true)]
    [InlineData("a box too big to place", true)]
    [InlineData("a box not finite", true)]
    public void AMarkOlderThanTheEpochsKeptIsStillAnsweredByPlace(string first, bool changed)
    {
        MotionLog.Reset();
        int mark = MotionLog.Mark();
        switch (first)
        {
            case "a move over the cell": MotionLog.Add(new Vector3(0.05f, 0.05f, 0), new Vector3(0.06f, 0.06f, 0.1f)); break;
            case "a move next to the cell": MotionLog.Add(new Vector3(2, 0, 0), new Vector3(3, 1, 1)); break;
            case "a change nobody can place": MotionLog.All(); break;
            case "a box too big to place": MotionLog.Add(new Vector3(-500, -500, 0), new Vector3(500, 500, 1)); break;
            case "a box not finite": MotionLog.Add(new Vector3(float.NaN, 0, 0), Vector3.One); break;
        }
        for (int i = 0; i < 20; i++)
        {
            MotionLog.Mark();
            MotionLog.Add(new Vector3(50, 50, 0), new Vector3(51, 51, 1));
        }
        Assert.Equal(changed, MotionLog.ChangedSince(mark, CellMin, CellMax));
        // Whatever the answer, a move over the cell from now on is seen.
        MotionLog.Mark();
        MotionLog.Add(new Vector3(0.05f, 0.05f, 0), new Vector3(0.06f, 0.06f, 0.1f));
        Assert.True(MotionLog.ChangedSince(mark, CellMin, CellMax));
    }
}
