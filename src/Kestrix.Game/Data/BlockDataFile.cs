using System.Numerics;
using System.Text;
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>One shape as stored: its points as [row, column] pairs.</summary>
public sealed class BlockDataFile
{
    public List<int[]> blockPositions = new();
}
