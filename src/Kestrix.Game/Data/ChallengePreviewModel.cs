using System.Numerics;
using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>One unit cube of a preview model: its position (x right, y up, z away from the viewer) and colour.</summary>
public readonly record struct VoxelCube(Vector3 position, Color color);

/// <summary>
/// The 3D model of a challenge that grows part by part, one part per chapter. It is data only: the preview
/// component builds the scene objects from it. <see cref="height"/> is what the preview camera frames.
/// </summary>
public sealed class ChallengePreviewModel
{
    public float height;
    public List<ChallengePreviewPart> parts = new();
}
