/*
 * Checks how colours get their glyphs, how the glyph meshes are built and merged, and how the
 * stored switch shows or hides them. ColourSymbols.For works on a template alone, so the
 * assignment rules are tested on small boards without a running game. The other tests start a
 * PlayGame and compare mesh instances, vertex counts and triangle counts, because the glyphs are
 * merged into the meshes of the board and the shapes. Glyph meshes are shared, so the same
 * instance stands for the same glyph. Tests that use the switch depend on the static Prefs, which
 * are set before the level is built or while it runs.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>A glyph per colour: distinct between touching colours, shared by the cells and cubes of one colour, switched at run time.</summary>
[Collection(GameCollection.Name)]
public sealed class ColourSymbolsTests
{
    /// <summary>
    /// Row and column steps to the eight cells around one, corners included, since colours that
    /// meet only at a corner count as touching.
    /// </summary>
    private static readonly (int, int)[] Around = { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    /// <summary>
    /// Gives null when the node, its renderer or its mesh is missing, so callers check for null
    /// before they compare two marks.
    /// </summary>
    private static Mesh? MeshOf(Node? mark) => mark?.GetComponent<MeshRenderer>()?.Mesh;

    [Fact]
    public void EveryShippedLevelMarksTouchingColoursApartAndCellsAndCubesOfAColourAlike()
    {
        // The one-cell level only brings up a running game; its creator then builds each shipped
        // level in turn.
        using var play = new PlayGame(new[] { Make("one", new[] { "R" }, 60, P((0, 0))) });
        play.WaitForPlay();
        var names = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // Guards against a wrong or empty folder, with which the loop would pass without checking
        // anything.
        Assert.True(names.Count > 50);
        foreach (var name in names)
        {
            var t = Resources.Load<LevelTemplate>("levels/" + name);
            var creator = play.Creator;
            // The lists must hold the next level alone: a cell left from the last one at the same
            // position would make ToDictionary throw on the duplicate key.
            creator.boardBlocks.Clear();
            creator.shapes.Clear();
            Assert.True(creator.CreateLevel(t), name);
            var cells = creator.boardBlocks.ToDictionary(b => ((int)b.matrixPosition.X, (int)b.matrixPosition.Y));
            var colours = creator.colourSymbols!.Colours;
            // Up to as many colours as glyphs, no two colours share one.
            Assert.Equal(System.Math.Min(colours.Count, SymbolGlyphs.Count), colours.Select(creator.colourSymbols.GlyphOf).Distinct().Count());
            AssertCheapestOnMostCells(t, creator.colourSymbols, name!);
            foreach (var ((r, c), cell) in cells)
            {
                var mark = MeshOf(cell.symbol);
                Assert.NotNull(mark);
                foreach (var (dr, dc) in Around)
                {
                    if (!cells.TryGetValue((r + dr, c + dc), out var other)) continue;
                    bool sameColour = t.itemSlots[r, c].color == t.itemSlots[r + dr, c + dc].color;
                    // Works in both directions: neighbours of one colour must share the mesh, and
                    // neighbours of different colours must not.
                    Assert.True(sameColour == (mark == MeshOf(other.symbol)), $"{name}: cells ({r};{c}) and ({r + dr};{c + dc})");
                }
            }
            foreach (var shape in creator.shapes)
                foreach (var cube in shape.shapeBlocks)
                {
                    var cell = cells[((int)cube.matrixPosition.X, (int)cube.matrixPosition.Y)];
                    Assert.Same(MeshOf(cell.symbol), MeshOf(cube.rendererSymbol));
                    var glyph = creator.colourSymbols.GlyphOf(t.itemSlots[(int)cube.matrixPosition.X, (int)cube.matrixPosition.Y].color);
                    // The tray mark depends on the glyph and on the faces the shape shows, while
                    // the placed mark is the flat face alone. Both must be the shared instances
                    // and not copies.
                    Assert.Same(SymbolMeshes.Cube(glyph, shape.symbolFaces), MeshOf(cube.blockSymbol));
                    Assert.Same(SymbolMeshes.Face(glyph), MeshOf(cube.rendererSymbol));
                }
            // Switched off so that the finished level does not stay active beside the next one.
            creator.level!.GameObject.SetActive(false);
        }
    }

    /// <summary>The glyphs with the most cells under them are never dearer in triangles than those with fewer.</summary>
    private static void AssertCheapestOnMostCells(LevelTemplate t, ColourSymbols symbols, string name)
    {
        var cells = new Dictionary<SymbolGlyph, int>();
        // Cells are counted per glyph and not per colour, so colours that share a glyph are added
        // together.
        foreach (var slot in t.itemSlots)
            if (slot.isActive) cells[symbols.GlyphOf(slot.color)] = cells.GetValueOrDefault(symbols.GlyphOf(slot.color)) + 1;
        var byCells = cells.OrderByDescending(kv => kv.Value).ToList();
        for (int i = 1; i < byCells.Count; i++)
            if (byCells[i].Value < byCells[i - 1].Value)
                Assert.True(SymbolGlyphs.TriangleCount(byCells[i].Key) >= SymbolGlyphs.TriangleCount(byCells[i - 1].Key),
                    $"{name}: {byCells[i - 1].Key} on {byCells[i - 1].Value} cells costs more than {byCells[i].Key} on {byCells[i].Value}");
    }

    [Fact]
    public void TheColourWithTheMostCellsTakesTheCheapestGlyph()
    {
        // Widths 1, 4, 2, 3: the widest stripe gets the single triangle, the narrowest the dearest glyph of the four.
        var widths = new[] { 1, 4, 2, 3 };
        var t = new LevelTemplate { name = "widths", row = 1, col = widths.Sum() };
        t.itemSlots = new ItemSlot[1, t.col];
        int c = 0;
        // The colour is computed by the same expression when it is looked up below, so the float
        // values match exactly.
        for (int i = 0; i < widths.Length; i++)
            for (int w = 0; w < widths[i]; w++) t.itemSlots[0, c++] = new ItemSlot(true, new Color(i / 4f, 0.5f, 0.5f));
        var symbols = ColourSymbols.For(t);
        // Glyphs with the same number of triangles are ordered by their enum value, which makes
        // the expected four definite.
        var cheapestFour = Enum.GetValues<SymbolGlyph>().OrderBy(SymbolGlyphs.TriangleCount).ThenBy(g => (int)g).Take(4).ToList();
        // Sorted by width the stripes are 1, 3, 2, 0, with 4, 3, 2 and 1 cells, and their glyphs
        // must follow the cheapest-first list in that order.
        var byWidth = Enumerable.Range(0, 4).OrderByDescending(i => widths[i]).Select(i => symbols.GlyphOf(new Color(i / 4f, 0.5f, 0.5f)));
        Assert.Equal(cheapestFour, byWidth);
        Assert.Equal(1, SymbolGlyphs.TriangleCount(cheapestFour[0]));
        AssertCheapestOnMostCells(t, symbols, t.name);
    }

    /// <summary>A board of <paramref name="n"/> colours in vertical stripes: each colour touches only its two neighbours.</summary>
    private static LevelTemplate Stripes(int n)
    {
        var t = new LevelTemplate { name = "stripes", row = 2, col = n };
        t.itemSlots = new ItemSlot[2, n];
        for (int c = 0; c < n; c++)
        {
            // Red rises and green falls with the column, so the n colours are all different.
            var colour = new Color(c / (float)n, 1 - c / (float)n, 0.5f);
            t.itemSlots[0, c] = new ItemSlot(true, colour);
            t.itemSlots[1, c] = new ItemSlot(true, colour);
        }
        return t;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(40)]
    public void MoreColoursThanGlyphsReuseGlyphsOnlyBetweenColoursThatDoNotTouch(int n)
    {
        var symbols = ColourSymbols.For(Stripes(n));
        Assert.Equal(n, symbols.Colours.Count);
        // Stripes in a row have one border fewer than there are stripes: 12 colours give 11
        // touching pairs.
        Assert.Equal(n - 1, symbols.Neighbours.Count);
        foreach (var (a, b) in symbols.Neighbours) Assert.NotEqual(symbols.GlyphOf(a), symbols.GlyphOf(b));
        // Each glyph must be in use before any is used twice.
        Assert.Equal(System.Math.Min(n, SymbolGlyphs.Count), symbols.Colours.Select(symbols.GlyphOf).Distinct().Count());
        // A second template with the same colours must get the same glyphs, so the choice may not
        // vary from one run to the next.
        var again = ColourSymbols.For(Stripes(n));
        Assert.Equal(symbols.Colours.Select(symbols.GlyphOf), again.Colours.Select(again.GlyphOf));
    }

    [Fact]
    public void CornersTouchToo()
    {
        // Thirteen colours around a centre that touches each of them, eight of them only at a corner.
        var t = new LevelTemplate { name = "star", row = 3, col = 3 };
        t.itemSlots = new ItemSlot[3, 3];
        // Nine cells with nine colours; index 4 is the centre, which touches four others along a
        // side and four at a corner.
        for (int i = 0; i < 9; i++) t.itemSlots[i / 3, i % 3] = new ItemSlot(true, new Color(i / 9f, 0, 0));
        var symbols = ColourSymbols.For(t);
        var centre = symbols.GlyphOf(new Color(4 / 9f, 0, 0));
        for (int i = 0; i < 9; i++)
            if (i != 4) Assert.NotEqual(centre, symbols.GlyphOf(new Color(i / 9f, 0, 0)));
        // Each touching pair is listed once: 6 side by side, 6 one above the other and 8 diagonal.
        Assert.Equal(20, symbols.Neighbours.Count);
    }

    /// <summary>
    /// The brightest channel does not decide: the green, whose highest value is 0xA0, counts as
    /// light, while the red and the blue, which reach 0xE5, count as dark.
    /// </summary>
    [Theory]
    [InlineData("#FDD835", true)]
    [InlineData("#FFFFFF", true)]
    [InlineData("#43A047", true)]
    [InlineData("#E53935", false)]
    [InlineData("#1E88E5", false)]
    [InlineData("#000000", false)]
    public void LightColoursGetDarkInkAndDarkOnesWhite(string hex, bool dark)
    {
        Assert.Equal(dark ? ColourSymbols.DarkInk : ColourSymbols.LightInk, ColourSymbols.InkFor(Color.FromHex(hex)));
    }

    [Fact]
    public void EveryGlyphIsFilledInsideTheUnitBox()
    {
        for (int g = 0; g < SymbolGlyphs.Count; g++)
        {
            var tris = SymbolGlyphs.Triangles((SymbolGlyph)g);
            // The points form a plain list with three to a triangle, so the length must be a
            // multiple of three and not zero.
            Assert.True(tris.Length >= 3 && tris.Length % 3 == 0, ((SymbolGlyph)g).ToString());
            // The box runs from -0.5 to 0.5 on both axes, with a small allowance for float
            // rounding.
            Assert.All(tris, p => Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-5f && MathF.Abs(p.Y) <= 0.5f + 1e-5f, $"{(SymbolGlyph)g} {p}"));
        }
    }

    private static int Vertices(RuntimeMeshCombiner? c) => c!.Renderer.Mesh!.VertexCount;

    [Fact]
    public void TheSwitchIsStoredAndTheSKeyMarksTheBoardAndShapesWithoutAnotherDrawCall()
    {
        using var play = new PlayGame(new[] { Make("domino", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2))) });
        play.WaitForPlay();
        Assert.False(ColourSymbols.IsOn);
        var creator = play.Creator;
        var shape = creator.shapes[1];
        // A shape has two merged looks, one for the tray and one for when it is placed. The switch
        // must mark both, whichever is showing.
        var tray = shape.blockCombine!.GetComponent<RuntimeMeshCombiner>();
        var placed = shape.rendererCombine!.GetComponent<RuntimeMeshCombiner>();
        int board = Vertices(creator.boardCombine), trayLook = Vertices(tray), placedLook = Vertices(placed);
        var boardBounds = creator.boardCombine!.Renderer.Mesh!.BoundsMax;
        // A frame is drawn first, so the number of draw calls belongs to the unmarked scene.
        play.Step();
        int calls = play.Host.RenderBackend.DrawCalls;

        play.Host.PressKey(Key.S);
        Assert.True(ColourSymbols.IsOn);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.SymbolsOnKey));
        // More vertices in the same merged mesh mean that the glyphs joined it, which is why the
        // draw calls checked below can stay the same.
        Assert.True(Vertices(creator.boardCombine) > board);
        Assert.True(Vertices(tray) > trayLook);
        Assert.True(Vertices(placed) > placedLook);
        // The merged board still lies where it lay, behind its cells.
        Assert.Equal(boardBounds.Z, creator.boardCombine.Renderer.Mesh!.BoundsMax.Z, 4);
        play.Step();
        Assert.Equal(calls, play.Host.RenderBackend.DrawCalls);

        play.Host.PressKey(Key.S);
        Assert.False(ColourSymbols.IsOn);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.SymbolsOnKey));
        // The exact old count must return, so switching off leaves no glyph behind in the merged
        // mesh.
        Assert.Equal(board, Vertices(creator.boardCombine));
        Assert.Equal(trayLook, Vertices(tray));
    }

    [Fact]
    public void ALevelBuiltWithTheSwitchStoredOnShowsTheMarksFromTheStartAndAfterThePlacedLookTakesOver()
    {
        int markedBoard;
        var level = Make("domino", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2)));
        // The first game is disposed at the end of this block, before the second one starts. Its
        // vertex count with the switch turned on during play is the measure for the second.
        using (var first = new PlayGame(new[] { level }))
        {
            first.WaitForPlay();
            ColourSymbols.Set(true);
            markedBoard = Vertices(first.Creator.boardCombine);
            first.Step();
            string dir = first.DataDir;
            Assert.Contains("\"isSymbolsOn\": 1", GameHarness.ReadPrefsFile(dir));
            // What the next launch reads back from the file.
            Prefs.Open(dir);
            Assert.True(ColourSymbols.IsOn);
        }
        using var play = new PlayGame(new[] { level });
        Assert.False(ColourSymbols.IsOn);
        // Stored before the level is built, so the marks must come from the build itself and not
        // from a later switch.
        Prefs.SetInt(StoredKeys.SymbolsOnKey, 1);
        play.WaitForPlay();
        Assert.Equal(markedBoard, Vertices(play.Creator.boardCombine));
        var shape = play.Creator.shapes[0];
        // Dropping the shape on its own origin places it, and the half second after that lets the
        // placed look take over.
        play.DragTo(shape, shape.originPosition);
        play.Seconds(0.5f);
        var placed = shape.rendererCombine!.GetComponent<RuntimeMeshCombiner>()!;
        Assert.True(placed.DecalsShown);
        Assert.True(placed.GameObject.ActiveSelf);
        // Two vertex colours: the shape's own and the ink of its glyph.
        Assert.Equal(2, placed.Renderer.Mesh!.Colors!.Distinct().Count());
    }

    [Theory]
    // yaw, pitch (degrees), faces shown so far, faces expected: bits of -z, +z, -x, +x, +y, -y.
    [InlineData(0, 0, 0, 0b000001)]
    [InlineData(180, 0, 0, 0b000010)]
    [InlineData(90, 0, 0, 0b001000)]
    [InlineData(45, 0, 0, 0b001001)]
    [InlineData(0, 90, 0, 0b100000)]
    [InlineData(30, 30, 0, 0b101001)]
    // Turned 3 degrees: a side face joins only from further round, but one already shown stays until edge-on.
    [InlineData(3, 0, 0, 0b000001)]
    [InlineData(3, 0, 0b001001, 0b001001)]
    [InlineData(-3, 0, 0b001001, 0b000001)]
    public void ACubeCarriesItsGlyphOnTheFacesTurnedToTheCamera(float yaw, float pitch, int shown, int expected)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
        // Two limits keep a face from flickering. At 3 degrees the +x face has a facing of sin 3 =
        // 0.05, too little to join but enough to stay if already shown; at -3 degrees it is -0.05
        // and goes.
        int faces = Shape.FacingFaces(q, -Vector3.UnitZ, shown);
        // Compared as binary text, so a failure shows which face bits differ.
        Assert.Equal(Convert.ToString(expected, 2), Convert.ToString(faces, 2));
        // Each face listed faces the camera (or did and is not yet edge-on), each face left out does not.
        for (int i = 0; i < 6; i++)
        {
            // The cosine of the angle between the turned face and the direction to the camera: 1
            // is head-on, 0 is edge-on and below 0 is turned away.
            float facing = Vector3.Dot(Vector3.Transform(SymbolMeshes.FaceNormals[i], q), -Vector3.UnitZ);
            if ((faces & (1 << i)) != 0) Assert.True(facing > Shape.FaceHiddenBelow, $"face {i}: {facing}");
            else Assert.True(facing <= Shape.FaceShownFrom, $"face {i}: {facing}");
        }
    }

    [Fact]
    public void ShapesInTheTrayAndInTheHandMergeGlyphsOnlyOnFacesTheCameraSeesAndStopMergingOnceStill()
    {
        var level = Make("tray", new[] { "RRYB", "BBGB", "BGGY" }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2), (2, 1), (2, 2)), P((0, 3), (1, 3), (2, 3)));
        using var play = new PlayGame(new[] { level }, prefs: () => Prefs.SetInt(StoredKeys.SymbolsOnKey, 1));
        play.WaitForPlay();
        // Gives the shapes time to come to rest in the tray; the check for repeated merging below
        // relies on their being still.
        play.Seconds(2f);
        var toCamera = -play.Cam.Transform.Forward;
        foreach (var shape in play.Creator.shapes)
        {
            var tray = shape.blockRuntimeCombiner!;
            Assert.True(tray.DecalsShown);
            int faces = shape.symbolFaces;
            // From one direction a cube shows at least one face and at most three.
            Assert.InRange(System.Numerics.BitOperations.PopCount((uint)faces), 1, 3);
            for (int i = 0; i < 6; i++)
            {
                float facing = Vector3.Dot(Vector3.Transform(SymbolMeshes.FaceNormals[i], shape.shapeBlocks[0].blockSymbol!.Transform.Rotation), toCamera);
                // Between the two limits either answer is accepted, because it depends on whether
                // the face was shown before.
                if (facing > Shape.FaceShownFrom) Assert.True((faces & (1 << i)) != 0, $"shape {shape.shapeID}: face {i} faces the camera ({facing}) without its glyph");
                if (facing < Shape.FaceHiddenBelow) Assert.True((faces & (1 << i)) == 0, $"shape {shape.shapeID}: face {i} is turned away ({facing}) with its glyph");
            }
            // The merged tray look holds the cubes and exactly those faces' glyphs.
            int expected = shape.shapeBlocks.Sum(c => MeshOf(c.block)!.Triangles.Length + SymbolMeshes.Cube(c.symbolGlyph, faces).Triangles.Length);
            // An exact triangle count, so neither a missing glyph nor one on a hidden face can
            // pass.
            Assert.Equal(expected, tray.Renderer.Mesh!.Triangles.Length);
        }
        // Still shapes are not merged again frame after frame.
        var versions = play.Creator.shapes.Select(s => s.blockRuntimeCombiner!.Renderer.Mesh!.Version).ToList();
        // An unchanged mesh version after 30 frames shows that no shape's mesh was rebuilt in that
        // time.
        play.Step(30);
        Assert.Equal(versions, play.Creator.shapes.Select(s => s.blockRuntimeCombiner!.Renderer.Mesh!.Version));

        // Held, a shape turns its front to the camera: the front glyph alone is left.
        var held = play.Creator.shapes[2];
        Assert.Same(held, play.Pick(held));
        // The finger stays at one point for 90 frames, which lets the shape finish turning before
        // its faces are counted.
        for (int i = 0; i < 90; i++)
        {
            play.Host.MoveTo(play.FingerFor(held, new Vector2(0, 0)));
            play.Step();
        }
        Assert.Equal(1, held.symbolFaces);
        // The cubes remain whole and each adds the single front face of its glyph, in place of the
        // several faces merged in the tray.
        Assert.Equal(held.shapeBlocks.Sum(c => MeshOf(c.block)!.Triangles.Length + SymbolMeshes.Face(c.symbolGlyph).Triangles.Length),
            held.blockRuntimeCombiner!.Renderer.Mesh!.Triangles.Length);
        play.Host.Release(play.FingerFor(held, new Vector2(0, 0)));
        play.Step();
    }
}
