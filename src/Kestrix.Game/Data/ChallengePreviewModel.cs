using System.Numerics;
using System.Text.Json.Serialization;
using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>One unit cube of a preview model: its position (x right, y up, z away from the viewer) and colour.</summary>
public readonly record struct VoxelCube(Vector3 position, Color color);

/// <summary>Cubes of one colour within a part, as written in the file.</summary>
public sealed class VoxelRun
{
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color color = Color.White;

    [JsonPropertyName("cubes")]
    public List<int[]> positions = new();
}

/// <summary>One part of a challenge's model; a part is added for each chapter won.</summary>
public sealed class ChallengePreviewPart
{
    public string name = "";
    public List<VoxelRun> runs = new();

    private List<VoxelCube>? _cubes;

    /// <summary>Every cube of the part with its colour.</summary>
    [JsonIgnore]
    public IReadOnlyList<VoxelCube> Cubes
    {
        get
        {
            if (_cubes != null) return _cubes;
            var list = new List<VoxelCube>();
            foreach (var run in runs ?? new List<VoxelRun>())
                foreach (var p in run.positions ?? new List<int[]>())
                    if (p is { Length: 3 }) list.Add(new VoxelCube(new Vector3(p[0], p[1], p[2]), run.color));
            return _cubes = list;
        }
    }
}

/// <summary>
/// The 3D model of a challenge that grows part by part, one part per chapter. It is data only: the preview
/// component builds the scene objects from it. <see cref="height"/> is what the preview camera frames.
/// </summary>
public sealed class ChallengePreviewModel
{
    public float height;
    public List<ChallengePreviewPart> parts = new();
}
