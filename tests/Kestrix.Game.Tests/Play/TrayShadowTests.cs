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
    private static TrayShadows Shadows() =>
        Kestrix.Engine.Hosting.EngineLoop.Roots.Single(r => r.Name == "tray shadows").GetComponent<TrayShadows>()!;

    private static List<TrayShadows.Spot> Spots() => Shadows().Spots.ToArray().ToList();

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
            var p = spot.Centre;
            Assert.Equal(GameSceneBuilder.TrayTopZ - 0.01f, p.Z, 3); // on the floor, in front of it
            Assert.Contains(cubes, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(p.X, p.Y)) < 0.3f);
            Assert.Equal(1f, spot.Fade, 3); // resting cubes: full darkness
        }
        // Every spot is in the one mesh that one renderer draws: a disc each, centre dark, rim clear.
        var shadows = Shadows();
        Assert.True(shadows.Renderer.Enabled);
        Assert.InRange(shadows.Renderer.Material!.Color.a, 0.2f, 0.3f);
        var mesh = shadows.Renderer.Mesh!;
        foreach (var spot in spots)
        {
            int centre = Array.IndexOf(mesh.Vertices, spot.Centre);
            Assert.True(centre >= 0, "a spot is not in the mesh");
            Assert.Equal(255, mesh.Colors![centre].a);
            Assert.Equal(0, mesh.Colors[centre + 1].a);
            Assert.InRange(Vector3.Distance(mesh.Vertices[centre + 1], spot.Centre), 0.7f, 0.9f);
        }
        int version = mesh.Version;
        play.Step(5);
        Assert.Equal(version, mesh.Version); // a resting tray builds nothing

        // Lift one shape towards the camera: its spots fade; take it out of the tray: they go.
        var shape = play.Creator.shapes[0];
        var rest = shape.Transform.Position;
        shape.Transform.Position = rest - new Vector3(0, 0, 1.5f);
        play.Step(1);
        Assert.Equal(cubes.Count, Spots().Count);
        Assert.Contains(Spots(), s => s.Fade is > 0.2f and < 0.7f);
        shape.Transform.Position = new Vector3(0, 30, rest.Z);
        play.Step(1);
        Assert.Equal(cubes.Count - shape.shapeBlocks.Count, Spots().Count);
        // The spots it left are drawn nowhere: all their corners on one point.
        Assert.Equal(cubes.Count - shape.shapeBlocks.Count, mesh.Colors!.Count(c => c.a > 0));
    }

    [Fact]
    public void TheSpotMeshHasRoomForEveryCubeFromTheLevelsFirstFrameAndKeepsItsSize()
    {
        // 48 cubes in pairs: more than the spots an empty tray starts with, so a mesh that grew as shapes landed
        // would change size (a new GPU upload) in the middle of the fall.
        var rows = Enumerable.Repeat("RRRRRRRR", 6).ToArray();
        var pairs = new List<(int, int)[]>();
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 8; c += 2) pairs.Add(P((r, c), (r, c + 1)));
        using var play = new PlayGame(new[] { Make("many spots", rows, 600, pairs.ToArray()) });
        play.Step(2);
        var mesh = Shadows().Renderer.Mesh!;
        int size = mesh.VertexCount;
        Assert.True(size >= 48 * 21, $"room for {size / 21} spots, not 48");
        int versions = mesh.Version;
        play.WaitForPlay();
        Assert.Equal(48, Spots().Count);
        Assert.True(mesh.Version > versions, "the spots never changed while shapes fell");
        Assert.Equal(size, mesh.VertexCount);
        Assert.Same(mesh, Shadows().Renderer.Mesh);
    }
}
