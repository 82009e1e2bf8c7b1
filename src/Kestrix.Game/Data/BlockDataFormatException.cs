using System.Numerics;

namespace Kestrix.Game.Data;

/// <summary>The one way the block-data text can fail: a piece that is not "x;y".</summary>
public sealed class BlockDataFormatException : Exception
{
    /// <summary>Index of the faulty string in blockRawDatas.</summary>
    public int ShapeIndex { get; }
    /// <summary>Index of the faulty piece inside that string.</summary>
    public int PieceIndex { get; }
    public string Piece { get; }

    public BlockDataFormatException(int shapeIndex, int pieceIndex, string piece, string reason)
        : base($"blockRawDatas[{shapeIndex}]: piece {pieceIndex} \"{piece}\" {reason}")
    {
        ShapeIndex = shapeIndex;
        PieceIndex = pieceIndex;
        Piece = piece;
    }

    public BlockDataFormatException() : this(0, 0, "", "is unreadable") { }
    public BlockDataFormatException(string message) : base(message) { Piece = ""; }
    public BlockDataFormatException(string message, Exception inner) : base(message, inner) { Piece = ""; }
}
