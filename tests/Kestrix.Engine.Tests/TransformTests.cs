/*
 * Checks how Transform combines local poses into world poses, keeps or drops the world pose on
 * reparenting, and converts Euler angles. Results are floating point, so AssertNear compares
 * vectors by distance.
 */
using System.Numerics;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : SceneTest
{
    [Fact]
    public void WorldPoseFollowsParentsAndSetParentCanKeepIt()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The parent scales (1, 0, 0) to (2, 0, 0), turns it by 90 degrees to (0, 2, 0) and moves
        // it by 10 in x, giving (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        // To stay at world x = 10 under a parent at -5, the local x becomes 10 - (-5) = 15.
        AssertNear(new Vector3(15, 2, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(15, 2, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 180, 0)]
    [InlineData(300, 20, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Different angles can describe one rotation, and q and -q are the same rotation, so the
        // absolute dot product is compared and not the angles.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Transform.ToEuler(q)}");
    }

    [Fact]
    public void RotationAboutZTurnsRightIntoUp()
    {
        var t = new GameObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertNear(Vector3.UnitY, t.Right);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
