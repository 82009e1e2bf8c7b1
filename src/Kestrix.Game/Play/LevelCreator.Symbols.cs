using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

// The colour glyphs: merged into the board's and the shapes' meshes as decals, so showing them costs no draw call.
public partial class LevelCreator
{
    /// <summary>The glyph of every colour of the level being played.</summary>
    public ColourSymbols? colourSymbols;

    private static readonly RenderCached<Material> DarkInk = new(static () => new Material("dark ink") { Color = ColourSymbols.DarkInk });
    private static readonly RenderCached<Material> LightInk = new(static () => new Material("light ink") { Color = ColourSymbols.LightInk });

    private static Material Ink(Color colour) => ColourSymbols.InkFor(colour) == ColourSymbols.DarkInk ? DarkInk.Value : LightInk.Value;

    private void BeginSymbols(LevelTemplate t)
    {
        colourSymbols = ColourSymbols.For(t);
        if (boardCombine != null) boardCombine.DecalsShown = ColourSymbols.IsOn;
    }

    private void DressCell(BoardBlock cell, Color colour)
    {
        if (cell.symbol == null || colourSymbols == null) return;
        Dress(cell.symbol, SymbolMeshes.Face(colourSymbols.GlyphOf(colour)), colour);
        boardCombine?.Decals.Add(cell.symbol.GameObject);
    }

    /// <summary>Before the shape merges its looks: every cube's glyph joins both of them.</summary>
    private void DressShape(Shape shape)
    {
        if (colourSymbols == null || levelTemplate == null) return;
        var tray = shape.blockCombine?.GetComponent<RuntimeMeshCombiner>();
        var placed = shape.rendererCombine?.GetComponent<RuntimeMeshCombiner>();
        bool on = ColourSymbols.IsOn;
        if (tray != null) tray.DecalsShown = on;
        if (placed != null) placed.DecalsShown = on;
        foreach (var cube in shape.shapeBlocks)
        {
            var colour = levelTemplate.itemSlots[(int)cube.matrixPosition.X, (int)cube.matrixPosition.Y].color;
            var glyph = colourSymbols.GlyphOf(colour);
            cube.symbolGlyph = glyph;
            if (cube.blockSymbol != null)
            {
                // All six faces until the shape's first frame keeps only those facing the camera.
                Dress(cube.blockSymbol, SymbolMeshes.Cube(glyph, shape.symbolFaces = SymbolMeshes.AllFaces), colour);
                tray?.Decals.Add(cube.blockSymbol.GameObject);
            }
            if (cube.rendererSymbol != null)
            {
                Dress(cube.rendererSymbol, SymbolMeshes.Face(glyph), colour);
                placed?.Decals.Add(cube.rendererSymbol.GameObject);
            }
        }
    }

    /// <summary>A front-facing glyph of <paramref name="colour"/> on <paramref name="mark"/> (the previews' cubes).</summary>
    public static void DressFace(Node mark, SymbolGlyph glyph, Color colour) => Dress(mark, SymbolMeshes.Face(glyph), colour);

    private static void Dress(Node mark, Mesh mesh, Color colour)
    {
        var r = mark.GetComponent<MeshRenderer>();
        if (r == null) return;
        r.Mesh = mesh;
        r.Material = Ink(colour);
    }

    private void OnSymbolsChanged(bool on) => ShowSymbols(on);

    /// <summary>Merges the board and every shape again with or without their glyphs.</summary>
    public void ShowSymbols(bool on)
    {
        Remerge(boardCombine, on);
        foreach (var shape in shapes)
        {
            if (!shape) continue;
            var tray = shape.blockCombine?.GetComponent<RuntimeMeshCombiner>();
            bool wasOn = tray?.DecalsShown ?? on;
            if (on && !wasOn)
            {
                // The faces that face the camera now, merged once, instead of all six and then again.
                tray!.DecalsShown = true;
                shape.FaceSymbolsToCamera(always: true);
            }
            else Remerge(tray, on);
            Remerge(shape.rendererCombine?.GetComponent<RuntimeMeshCombiner>(), on);
        }
    }

    private static void Remerge(RuntimeMeshCombiner? combiner, bool on)
    {
        if (combiner == null || combiner.DecalsShown == on) return;
        combiner.DecalsShown = on;
        combiner.Recombine();
    }
}
