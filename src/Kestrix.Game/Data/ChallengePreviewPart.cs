using System.Numerics;
using System.Text.Json.Serialization;

namespace Kestrix.Game.Data;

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
