/*
 * Compares canvas boxes for four board sizes: a board filled edge to edge is started on the game
 * screen, its top row is projected from world to canvas, and no cell there may overlap the corner
 * buttons, the title or the time. Full builds the board and Box turns a screen element into a min
 * and max corner. The comparison holds only while both sides share one canvas frame, so the test
 * asserts that first.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The game screen's top bar leaves every board cell in sight, the widest and tallest boards included.</summary>
[Collection(GameCollection.Name)]
public sealed class TopBarClearanceTests
{
    /// <summary>
    /// Full(2, 3) passes two rows of "RRR", so the top row has a cell in every column.
    /// </summary>
    private static LevelTemplate Full(int rows, int cols) =>
        Make($"full{rows}x{cols}", Enumerable.Repeat(new string('R', cols), rows).ToArray(), 60, P((0, 0)));

    /// <summary>Axis-aligned canvas box (min, max) of a screen element.</summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        rt.GetCanvasCorners(k);
        // Taking the extremes of the four corners gives the right box whatever order they come in.
        var min = Vector2.Min(Vector2.Min(k[0], k[1]), Vector2.Min(k[2], k[3]));
        var max = Vector2.Max(Vector2.Max(k[0], k[1]), Vector2.Max(k[2], k[3]));
        return (min, max);
    }

    [Theory]
    [InlineData(12, 12)] // full width at 12/14 scale
    [InlineData(8, 14)] // wider than the view: scaled to 12 cells
    [InlineData(14, 14)] // tallest full-width board
    [InlineData(10, 10)] // full size
    public void NoBoardCellLiesUnderTheTitleTheTimeOrTheCornerButtons(int rows, int cols)
    {
        var level = Full(rows, cols);
        // The same board stands in all three slots, so the level picked is the one under test.
        using var game = new ScreensGame(new[] { level, level, level }, currentLevel: 2);
        game.Seconds(6f);
        var screen = game.Ui.gameScreen;
        Assert.True(game.Shown(screen.buttonHint) && game.Shown(screen.buttonSettings) && game.Shown(screen.timeText));
        var canvas = game.Ui.GetComponent<Canvas>()!;
        var canvasBox = Box(canvas.RectTransform!);
        // Canvas boxes and projected points share one frame: the canvas centre at the origin.
        Assert.Equal(Vector2.Zero, (canvasBox.Min + canvasBox.Max) / 2);

        var root = game.Creator.level!.Transform;
        var top = game.Creator.boardBlocks.Where(b => b.matrixPosition.X == 0).ToList();
        Assert.Equal(cols, top.Count);
        // The time is measured by its parent's box, not by the text's own.
        var covers = new (string Name, RectTransform C)[]
        {
            ("settings", screen.buttonSettings.RectTransform!), ("hint", screen.buttonHint.RectTransform!),
            ("title", screen.levelText.RectTransform!), ("time", (RectTransform)screen.timeText.Transform.Parent!),
        };
        foreach (var cell in top)
        {
            var p = cell.Transform.LocalPosition;
            // A cell reaches half a unit from its centre; going through the level root brings in
            // the board's scale.
            var a = canvas.WorldToCanvas(root.TransformPoint(new Vector3(p.X - 0.5f, p.Y - 0.5f, p.Z)));
            var b = canvas.WorldToCanvas(root.TransformPoint(new Vector3(p.X + 0.5f, p.Y + 0.5f, p.Z)));
            var (cMin, cMax) = (Vector2.Min(a, b), Vector2.Max(a, b));
            Assert.True(cMax.Y < canvasBox.Max.Y, $"cell {cell.matrixPosition} is above the canvas");
            foreach (var (name, c) in covers)
            {
                var (min, max) = Box(c);
                // Strict comparisons let edges touch: a cell ending at 10 beside a cover starting
                // at 10 does not overlap.
                bool overlaps = cMin.X < max.X && min.X < cMax.X && cMin.Y < max.Y && min.Y < cMax.Y;
                Assert.False(overlaps, $"{name} {min}-{max} covers cell {cell.matrixPosition} at {cMin}-{cMax}");
            }
        }
    }
}
