using Kestrix.Engine.Physics;

namespace Kestrix.Engine.Tests.Physics;

/// <summary>The order bodies and boxes reach Jitter in, which a replay depends on, survives removals.</summary>
public sealed class OrderedRegistryTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        public int Index = -1;
    }

    private static OrderedRegistry<Item> Make() => new(static i => i.Index, static (i, v) => i.Index = v);

    private static string Names(OrderedRegistry<Item> r) => string.Join(",", r.Items.Select(i => i?.Name ?? "_"));

    [Theory]
    [InlineData("a,b,c,d,e", "b,d", "", "a,c,e")]
    [InlineData("a,b,c", "a,b,c", "x", "x")]
    [InlineData("a,b,c", "c", "x,y", "a,b,x,y")]
    [InlineData("a,b,c", "b,b", "", "a,c")] // a second removal of the same item changes nothing
    public void RemovalsKeepTheOrderOfTheRest(string added, string removed, string addedAfter, string expected)
    {
        var r = Make();
        var all = new Dictionary<string, Item>();
        foreach (var n in added.Split(',')) r.Add(all[n] = new Item(n));
        foreach (var n in removed.Split(',')) r.Remove(all[n]);
        foreach (var n in addedAfter.Split(',', StringSplitOptions.RemoveEmptyEntries)) r.Add(all[n] = new Item(n));
        Assert.Equal(expected, Names(r));
        Assert.Equal(expected.Split(',').Length, r.Count);
        // Every item knows where it stands, so the next removal takes the right one.
        var items = r.Items;
        for (int i = 0; i < items.Count; i++) Assert.Equal(i, items[i]!.Index);
    }

    [Fact]
    public void AnItemRemovedDuringAWalkLeavesAGapUntilTheNextWalk()
    {
        var r = Make();
        var a = new Item("a");
        var b = new Item("b");
        r.Add(a);
        r.Add(b);
        var walking = r.Items;
        r.Remove(a);
        Assert.Null(walking[0]);
        Assert.Same(b, walking[1]);
        Assert.Equal("b", Names(r));
        Assert.Equal(-1, a.Index);
    }
}
