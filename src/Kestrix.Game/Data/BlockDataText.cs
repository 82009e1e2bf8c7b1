using System.Globalization;
using System.Numerics;

namespace Kestrix.Game.Data;

/// <summary>
/// The text form of block data, as levels are written: "(0;0),(0;1),(1;1)", one string per shape.
/// Pieces are split at commas (empty pieces kept), stripped of surrounding parentheses only (not of
/// blanks), then read as "x;y" with further fields ignored.
/// </summary>
public static class BlockDataText
{
    private static readonly char[] Parens = ['(', ')'];

    /// <summary>Reads one shape string; throws <see cref="BlockDataFormatException"/> at the first unreadable piece.</summary>
    public static BlockData ParseShape(string text, int shapeIndex = 0)
    {
        var points = new List<Vector2>();
        string[] pieces = (text ?? "").Split(',');
        for (int i = 0; i < pieces.Length; i++)
        {
            string piece = pieces[i];
            string[] fields = piece.Trim(Parens).Split(';');
            if (fields.Length < 2)
                throw new BlockDataFormatException(shapeIndex, i, piece, "has no \";\" between row and column");
            if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x))
                throw new BlockDataFormatException(shapeIndex, i, piece, $"has a row \"{fields[0]}\" that is not an integer");
            if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y))
                throw new BlockDataFormatException(shapeIndex, i, piece, $"has a column \"{fields[1]}\" that is not an integer");
            points.Add(new Vector2(x, y));
        }
        return new BlockData(points);
    }

    /// <summary>Writes a shape the way <see cref="ParseShape"/> reads it.</summary>
    public static string Format(BlockData data)
    {
        var parts = new string[data.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = data.blockPositions[i];
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"({(int)p.X};{(int)p.Y})");
        }
        return string.Join(",", parts);
    }
}
