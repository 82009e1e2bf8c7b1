/*
 * Builds levels in the running scene and checks the resulting geometry, materials and spawn points
 * against numbers worked out by hand. Most tests start a one-cell game through Idle, step it once,
 * then call CreateLevel, GetMaterial or GetNearestDropPosition on its LevelCreator directly, so
 * the level under test is never played. The refused-level and spawning tests instead pass their
 * template to PlayGame and let the normal start-up run. The camera test is pure arithmetic and
 * needs no scene. Cell points are (row, column) with row 0 at the top, while positions are (x, y)
 * with y upwards.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Board and shape geometry, materials, spawning and drop points, on the real scene's templates.</summary>
[Collection(GameCollection.Name)]
public sealed class ConstructionTests
{
    /// <summary>
    /// The one-cell template merely gets the scene running; with forcePlay off, a test can hand
    /// CreateLevel its own template afterwards. The currentLevel argument matters to the ghost
    /// test, which passes 0 for the first level.
    /// </summary>
    private static PlayGame Idle(int currentLevel = 1) => new(new[] { Make("idle", new[] { "R" }, 10, P((0, 0))) }, currentLevel, forcePlay: false);

    /// <summary>
    /// Gives a board with every cell active and red, one string per row, for tests where only the
    /// size counts.
    /// </summary>
    private static string[] Full(int rows, int cols) => Enumerable.Repeat(new string('R', cols), rows).ToArray();

    [Fact]
    public void ThreeByThreeBoardIsCentredOnTheRootAtUnitScale()
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        Assert.True(c.CreateLevel(Make("3x3", Full(3, 3), 10, P((0, 0), (0, 1), (1, 1)))));
        Assert.Equal(9, c.boardBlocks.Count);
        // Cells are one unit apart and centred, so three columns fall at -1, 0 and 1; Distinct
        // folds the nine cells into those three values per axis.
        var xs = c.boardBlocks.Select(b => b.Transform.LocalPosition.X).Distinct().OrderBy(x => x);
        var ys = c.boardBlocks.Select(b => b.Transform.LocalPosition.Y).Distinct().OrderBy(y => y);
        Assert.Equal(new[] { -1f, 0f, 1f }, xs);
        Assert.Equal(new[] { -1f, 0f, 1f }, ys);
        Assert.All(c.boardBlocks, b => Assert.Equal(0f, b.Transform.LocalPosition.Z));
        // Pins the axis directions: row 0, column 0 is at x = -1, y = +1, so rows run downwards
        // while y runs upwards.
        var topLeft = c.boardBlocks.Single(b => b.matrixPosition == new Vector2(0, 0));
        Assert.Equal(new Vector3(-1, 1, 0), topLeft.Transform.LocalPosition);
        // The grid is two units larger than the cell count, 3 + 2 = 5, and the shape further down
        // carries the same gridWidth.
        Assert.Equal(5f, c.level!.gridWidth);
        Assert.Equal(5f, c.level.gridHeight);
        Assert.Equal(new Vector3(0, 0, LevelCreator.LevelZ), c.level.Transform.LocalPosition);
        Assert.Equal(Vector3.One, c.level.Transform.LocalScale);
        var shape = c.shapes[0];
        // The shape's cells lie at (-1, 1), (0, 1) and (0, 0). Their bounds are 2 by 2 and the
        // middle of those bounds is (-0.5, 0.5), which is the origin the shape must return to when
        // solved.
        Assert.Equal((2f, 2f), (shape.width, shape.height));
        Assert.Equal(new Vector2(-0.5f, 0.5f), shape.originPosition);
        Assert.Equal(5f, shape.gridWidth);
        Assert.False(shape.GameObject.ActiveSelf);
        // The merged board is one mesh three units behind the cells; the cells keep their colliders.
        Assert.Equal(new Vector3(0, 0, 3), c.boardCombine!.Transform.LocalPosition);
        Assert.All(c.boardBlocks, b => Assert.True(b.GameObject.ActiveSelf));
        // The cells stay active but their own renderers are off, since the merged mesh draws the
        // board; leaving both on would draw it twice.
        Assert.All(c.boardBlocks, b => Assert.False(b.cylinder!.GetComponent<Kestrix.Engine.Rendering.MeshRenderer>()!.Enabled));
    }

    /// <summary>
    /// The scale is 12 divided by gridWidth: 14 columns give 16 and 12 / 16 = 0.75, 10 columns give
    /// 12 and exactly 1, 11 columns give 12 / 13. Z keeps scale 1, so depth offsets are unaffected.
    /// </summary>
    [Theory]
    [InlineData(8, 14, 16f, 0.75f)]
    [InlineData(10, 10, 12f, 1f)]
    [InlineData(10, 11, 13f, 12f / 13f)]
    public void LargeBoardsAreScaledToFitInXAndYOnly(int rows, int cols, float gridWidth, float scale)
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        Assert.True(c.CreateLevel(Make("big", Full(rows, cols), 10, P((0, 0)))));
        Assert.Equal(gridWidth, c.level!.gridWidth);
        Assert.Equal(new Vector3(scale, scale, 1), c.level.Transform.LocalScale);
    }

    [Fact]
    public void CubesTakeTheColourOfTheirCellAndEqualColoursShareOneMaterial()
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        // Read as (row, column), the first shape covers Y, R and B in that order, and the second
        // starts on R. Green is in no shape, yet the dictionary must hold four colours, because
        // board cells register theirs too.
        Assert.True(c.CreateLevel(Make("colours", new[] { "RYR", "BBB", "GYR" }, 10, P((2, 1), (2, 2), (1, 2)), P((0, 0), (0, 2)))));
        Kestrix.Engine.Rendering.Material M(ShapeBlock b) => b.block!.GetComponent<Kestrix.Engine.Rendering.MeshRenderer>()!.Material!;
        var first = c.shapes[0].shapeBlocks;
        Assert.Equal(ColorOf('Y'), M(first[0]).GetColor("_Tint"));
        Assert.Equal(ColorOf('R'), M(first[1]).GetColor("_Tint"));
        Assert.Equal(ColorOf('B'), M(first[2]).GetColor("_Tint"));
        Assert.Same(M(first[1]), M(c.shapes[1].shapeBlocks[0]));
        Assert.Equal(4, c.materialsDict.Count);
        var cellMat = c.boardBlocks.Single(b => b.matrixPosition == new Vector2(1, 0)).cylinder!.GetComponent<Kestrix.Engine.Rendering.MeshRenderer>()!.Material;
        // A board cell and a shape cube of equal colour use the very same material object, so
        // changing one in place would change the other.
        Assert.Same(c.materialsDict[ColorOf('B')], cellMat);
        Assert.Equal(new Vector2(2, 1), first[0].matrixPosition);
    }

    [Fact]
    public void MaterialsComeFromThePoolFirstThenAsCopiesOfTheShapeMaterial()
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        var pool = MaterialsManager.GetMaterialCollection().staticMaterials;
        // Cutting the pool to one entry forces both paths: red takes that entry and empties the
        // list, then yellow has to be given a copy.
        c.shareMaterials = new List<Kestrix.Engine.Rendering.Material> { pool[0] };
        var a = c.GetMaterial(ColorOf('R'));
        var b = c.GetMaterial(ColorOf('Y'));
        Assert.Same(pool[0], a);
        Assert.NotSame(pool[0], b);
        Assert.Empty(c.shareMaterials);
        // A new Color with equal components must find the existing entry, so the lookup goes by
        // value and not by instance.
        Assert.Same(a, c.GetMaterial(new Color(ColorOf('R').r, ColorOf('R').g, ColorOf('R').b, 1)));
        // Clearing forgets the colours and also refills the pool to its full count, ready for the
        // next level.
        c.ClearMaterials();
        Assert.Empty(c.materialsDict);
        Assert.Equal(pool.Count, c.shareMaterials.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void GhostShapesAreBuiltOnlyOnTheFirstLevelHiddenAndOneUnitNearer(int currentLevel, bool ghosts)
    {
        using var play = Idle(currentLevel);
        play.Step();
        var c = play.Creator;
        Assert.True(c.CreateLevel(Make("ghosts", Full(2, 2), 10, P((0, 0), (0, 1)), P((1, 0), (1, 1)))));
        Assert.Equal(ghosts ? 2 : 0, c.tutorialShapes.Count);
        if (!ghosts) return;
        var g = c.tutorialShapes[1];
        Assert.Equal(1, g.shapeID);
        Assert.False(g.GameObject.ActiveSelf);
        Assert.Equal(c.shapes[1].originPosition, new Vector2(g.Transform.LocalPosition.X, g.Transform.LocalPosition.Y));
        // The ghosts are hidden at this point, so a search that skipped inactive objects would
        // find no cubes.
        var cubes = g.GameObject.GetComponentsInChildren<Services.TutorialBlock>(includeInactive: true);
        Assert.Equal(2, cubes.Count);
        Assert.All(cubes, b => Assert.Equal(LevelCreator.LevelZ - 1, b.Transform.Position.Z, 4));
        Assert.All(cubes, b => Assert.Equal(0.25f, b.blockRenderer!.Material!.GetColor("_Color").a));
    }

    /// <summary>
    /// The valid first shape takes index 0, which is why the messages name blockDatas[1]. In the
    /// first case (0;0) is fine and the message must name (2;0), the point that fails.
    /// </summary>
    [Theory]
    [InlineData("outside", "(0;0),(2;0)", "blockDatas[1] point (2;0): outside the 2x2 board")]
    [InlineData("negative", "(0;-1)", "blockDatas[1] point (0;-1): outside the 2x2 board")]
    [InlineData("inactive", "(1;1)", "blockDatas[1] point (1;1): on an inactive cell")]
    public void TemplatesWithPointsOffTheActiveCellsAreRefusedWithOneLine(string name, string points, string message)
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        var bad = Make(name, new[] { "RR", "R." }, 10, P((0, 1)));
        // Splitting "(0;0),(2;0)" at "),(" leaves "(0;0" and "2;0)"; trimming the brackets and
        // splitting at ";" then gives the row and column numbers.
        bad.blockDatas.Add(new BlockData(points.Split("),(").Select(s => s.Trim('(', ')').Split(';')).Select(f => new Vector2(int.Parse(f[0]), int.Parse(f[1]))).ToList()));
        play.Host.ExpectError($"{name}: {message}");
        Assert.False(c.CreateLevel(bad));
        // Refusal leaves nothing half built: no level object, no shapes, and a single logged line.
        Assert.Null(c.level);
        Assert.Empty(c.shapes);
        Assert.Single(play.Host.Errors);
    }

    [Fact]
    public void RefusedLevelStartsNothing()
    {
        var bad = Make("bad", new[] { "R" }, 10, P((0, 0)), P((3, 3)));
        using var play = new PlayGame(new[] { bad });
        play.Host.ExpectError("bad: blockDatas[1] point (3;3): outside the 1x1 board");
        // Three seconds give any delayed start the chance to happen before the selector and the
        // clock are checked.
        play.Seconds(3f);
        Assert.Null(play.Creator.level);
        Assert.False(play.Creator.shapeSelector!.Enabled);
        Assert.False(play.Creator.countTime!.IsRunning);
    }

    [Fact]
    public void SpawningShowsShapesATenthApartReusingTheSixPointsInTurn()
    {
        var shapes = Enumerable.Range(0, 8).Select(i => P((0, i))).ToArray();
        using var play = new PlayGame(new[] { Make("eight", Full(1, 8), 60, shapes) });
        play.Step();
        var c = play.Creator;
        Assert.Equal(6, c.spawnTransforms.Length);
        var seen = new Vector3[8];
        for (int frame = 0; frame < 60; frame++)
        {
            // Keeps the position at which a shape is first seen active, read before the next step
            // moves it on. The zero vector means not seen yet.
            for (int i = 0; i < 8; i++)
                if (c.shapes[i].GameObject.ActiveSelf && seen[i] == default) seen[i] = c.shapes[i].Transform.Position;
            play.Step();
        }
        float s = c.level!.GetScaleX();
        for (int i = 0; i < 8; i++)
        {
            // Eight shapes share six points, so shapes 6 and 7 come back to points 0 and 1. The
            // level's scale multiplies both local axes: x ends at p.X * s, while the division by s
            // in y cancels out.
            var p = c.spawnTransforms[i % 6].Position;
            // Local (p.x, p.y / s, p.z): the shape's first sighting is where it spawned, before it fell far.
            Assert.InRange(seen[i].X, p.X * s - 0.3f, p.X * s + 0.3f);
            Assert.InRange(seen[i].Y, p.Y - 0.3f, p.Y + 0.3f);
        }
        Assert.Equal(new Vector3(c.spawnTransforms[0].Position.X, c.spawnTransforms[0].Position.Y, -3.5f), c.dropPositions[0]);
    }

    [Fact]
    public void NearestDropPositionPrefersTheEarlierOfEqualOnesAndCountsUnfilledEntries()
    {
        using var play = Idle();
        play.Step();
        var c = play.Creator;
        var far = new Vector3(50, 50, 0);
        // From (0, 3, 0) the first two entries are equally far, √13, so the lower index wins.
        // Moving x to 0.1 makes the second nearer, 12.61 against 13.41 squared. The far entries
        // keep the other four slots out of the contest.
        c.dropPositions = new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0), far, far, far, far };
        Assert.Equal(new Vector3(-2, 0, 0), c.GetNearestDropPosition(new Vector3(0, 3, 0)));
        Assert.Equal(new Vector3(2, 0, 0), c.GetNearestDropPosition(new Vector3(0.1f, 3, 0)));
        // Slots left at zero still compete: the origin is 3 units away, nearer than √13, so it is
        // returned.
        c.dropPositions = new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };
        Assert.Equal(Vector3.Zero, c.GetNearestDropPosition(new Vector3(0, 3, 0)));
    }

    /// <summary>
    /// The half height is 13.5 / (2 * aspect) but not below 12. At 1080x1920 this gives exactly 12,
    /// at 1080x2340 it gives 14.625, and at 1536x2048 the 9 it would give is raised to 12.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 12f)]
    [InlineData(1080, 2340, 14.625f)]
    [InlineData(1536, 2048, 12f)]
    public void CameraShowsAtLeastThirteenAndAHalfUnitsAcross(int w, int h, float halfHeight)
    {
        Assert.Equal(halfHeight, MainCamera.HalfHeightFor(w / (float)h), 3);
        float aspect = w / (float)h;
        Assert.True(MainCamera.HalfHeightFor(aspect) * 2 * aspect >= 13.5f - 1e-3f);
    }
}
