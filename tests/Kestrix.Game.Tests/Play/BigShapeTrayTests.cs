using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Long shapes on a board too big to show at full size: in the tray, a finger finds them where they are seen.</summary>
[Collection(GameCollection.Name)]
public sealed class BigShapeTrayTests
{
    private const int Side = 30;

    // Every cell active; eight shapes of long rows and L's of 12 to 20 cubes, each in its own rows.
    private static LevelTemplate LongShapes()
    {
        var rows = Enumerable.Range(0, Side).Select(r => new string("RYBGP"[r % 5], Side)).ToArray();
        var shapes = new List<(int, int)[]>();
        for (int k = 0; k < 8; k++)
        {
            int r = k * 3, length = 12 + k;
            var cells = Enumerable.Range(0, length).Select(c => (r, c)).ToList();
            if (k % 2 == 1) cells.AddRange(Enumerable.Range(1, 2).Select(d => (r + d, length - 1)));
            shapes.Add(cells.ToArray());
        }
        return Make("long shapes", rows, 600, shapes.ToArray());
    }

    [Fact]
    public void EveryCubeOfEveryShapeLyingInTheTrayIsUnderTheFingerWhereItIsSeen()
    {
        using var play = new PlayGame(new[] { LongShapes() });
        play.WaitForPlay();
        // The board is shown at under half size: the level is shrunk across the view, not in depth.
        Assert.True(play.Creator.level!.GetScaleX() < 0.5f);
        play.Seconds(3);
        var hits = new List<Kestrix.Engine.Physics.RaycastHit>();
        int mask = Layers.GetMask("Block");
        var misses = new List<string>();
        foreach (var shape in play.Creator.shapes)
        {
            foreach (var cube in shape.shapeBlocks)
            {
                var ray = play.Cam.ScreenPointToRay(play.ScreenOf(cube.Transform.Position));
                Kestrix.Engine.Physics.Physics.RaycastAll(ray.Origin, ray.Direction, 200, mask, hits);
                // Another shape may lie over it; one of the boxes along the ray must be this shape's.
                if (!hits.Exists(h => h.GameObject.GetComponentInParent<Shape>() == shape))
                    misses.Add($"shape {shape.shapeID} cube ({cube.matrixPosition.X};{cube.matrixPosition.Y})");
            }
        }
        Assert.True(misses.Count == 0, $"{misses.Count} cubes with no box under them: {string.Join(", ", misses.Take(8))}");
    }
}
