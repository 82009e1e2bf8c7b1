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
    public void AChangeNobodyCanPlaceAndAVeryOldMarkAreChanges()
    {
        MotionLog.Reset();
        int mark = MotionLog.Mark();
        MotionLog.All();
        Assert.True(MotionLog.ChangedSince(mark, CellMin, CellMax));

        mark = MotionLog.Mark();
        for (int i = 0; i < 20; i++)
        {
            MotionLog.Add(new Vector3(50, 50, 0), new Vector3(51, 51, 1));
            MotionLog.Mark();
        }
        Assert.True(MotionLog.ChangedSince(mark, CellMin, CellMax)); // its epochs are no longer kept
        Assert.True(MotionLog.ChangedSince(0, CellMin, CellMax));     // never asked
    }
}
