/*
 * Measures and places children in a grid of equal cells. PreferredSize and Arrange both refill the
 * shared child list, then use ColumnsFor and BlockSize, so for the same content width the measured
 * block matches the placed one.
 */
using System.Numerics;

namespace Kestrix.Engine.UI.Layout;

/// <summary>
/// Children in rows of equal cells, left to right and then down: <see cref="Columns"/> to a row, or as many
/// as fit the width when it is 0. The block of cells is aligned by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private readonly List<RectTransform> _children = new();
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private int _columns;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; UiLayout.MarkDirty(); } } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; UiLayout.MarkDirty(); } } }
    public int Columns { get => _columns; set { if (_columns != value) { _columns = Math.Max(0, value); UiLayout.MarkDirty(); } } }

    private int ColumnsFor(float contentWidth, int count)
    {
        // A row has one gap fewer than cells, so one spacing is added before dividing: width 320,
        // cells of 100 and spacing 10 give 330 / 110 = 3.
        int cols = _columns > 0 ? _columns : (int)MathF.Floor((contentWidth + _spacing.X) / MathF.Max(1, _cellSize.X + _spacing.X));
        // One column remains even when no cell fits; capping at the child count lets a short
        // single row be aligned by its real width.
        return Math.Clamp(cols, 1, Math.Max(1, count));
    }

    private Vector2 BlockSize(int count, int cols)
    {
        // Rounds up so a partial last row counts: 7 children in 3 columns give 3 rows.
        int rows = count == 0 ? 0 : (count + cols - 1) / cols;
        int across = Math.Min(count, cols);
        return new Vector2(across * _cellSize.X + Math.Max(0, across - 1) * _spacing.X, rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y);
    }

    public override Vector2 PreferredSize(float width)
    {
        Children(_children);
        int cols = ColumnsFor(MathF.Max(0, width - Padding.Horizontal), _children.Count);
        return BlockSize(_children.Count, cols) + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    protected override void Arrange(Vector2 content)
    {
        Children(_children);
        int n = _children.Count;
        if (n == 0) return;
        int cols = ColumnsFor(content.X, n);
        var block = BlockSize(n, cols);
        var align = AlignmentFactors;
        // When the block overflows, the free room is negative and centred cells spill equally past
        // both sides.
        float x0 = (content.X - block.X) * align.X, y0 = (content.Y - block.Y) * align.Y;
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(_children[i], x0 + col * (_cellSize.X + _spacing.X), y0 + row * (_cellSize.Y + _spacing.Y), _cellSize.X, _cellSize.Y);
        }
    }
}
