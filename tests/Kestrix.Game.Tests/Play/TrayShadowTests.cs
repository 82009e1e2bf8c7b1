using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Scene;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>The soft spots under the cubes resting in the tray.</summary>
[Collection(GameCollection.Name)]
public sealed class TrayShadowTests
{
    private static List<MeshRenderer> Spots() =>
        Kestrix.Engine.Hosting.EngineLoop.Roots.Single(r => r.Name == "tray shadows")
            .GetComponentsInChildren<MeshRenderer>().Where(m => m.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void EveryCubeInTheTrayHasASpotUnderItThatFadesWhenTheCubeIsLifted()
    {
        var level = Make("shadows", new[] { "RR", "YY" }, 60, P((0, 0), (0, 1)), P((1, 0), (1, 1)));
        using var play = new PlayGame(new[] { level });
        play.WaitForPlay();
        var cubes = play.Creator.shapes.SelectMany(s => s.shapeBlocks).ToList();
        var spots = Spots();
        Assert.Equal(cubes.Count, spots.Count);
        foreach (var spot in spots)
        {
            var p = spot.Transform.Position;
            Assert.Equal(GameSceneBuilder.TrayTopZ - 0.01f, p.Z, 3); // on the floor, in front of it
            Assert.Contains(cubes, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(p.X, p.Y)) < 0.3f);
            Assert.InRange(spot.Material!.Color.a, 0.2f, 0.3f); // resting cubes: full darkness
        }

        // Lift one shape towards the camera: its spots fade; take it out of the tray: they go.
        var shape = play.Creator.shapes[0];
        var rest = shape.Transform.Position;
        shape.Transform.Position = rest - new Vector3(0, 0, 1.5f);
        play.Step(1);
        Assert.Equal(cubes.Count, Spots().Count);
        Assert.Contains(Spots(), s => s.Material!.Color.a is > 0.05f and < 0.2f);
        shape.Transform.Position = new Vector3(0, 30, rest.Z);
        play.Step(1);
        Assert.Equal(cubes.Count - shape.shapeBlocks.Count, Spots().Count);
    }
}
