using System.Numerics;

namespace Kestrix.Game.Data;

/// <summary>
/// One shape: a point per cube naming the board cell the cube covers when the shape is placed right
/// (x = row, y = column, whole numbers).
/// </summary>
public struct BlockData
{
    public List<Vector2> blockPositions;

    public BlockData(List<Vector2> blockPositions) => this.blockPositions = blockPositions;

    public readonly int Count => blockPositions?.Count ?? 0;

    public readonly bool SamePoints(BlockData other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
            if (blockPositions[i] != other.blockPositions[i]) return false;
        return true;
    }
}
