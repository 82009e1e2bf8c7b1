using System.Text.Json.Serialization;
using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>Cubes of one colour within a part, as written in the file.</summary>
public sealed class VoxelRun
{
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color color = Color.White;

    [JsonPropertyName("cubes")]
    public List<int[]> positions = new();
}
