using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class RuntimeMeshCombinerTests : EngineTest
{
    [Fact]
    public void MergesTargetsIntoOneMeshInItsOwnSpaceWithTheirColoursAndSwitchesThemOff()
    {
        RuntimeMeshCombiner? combiner = null;
        MeshRenderer? a = null, b = null;
        Host.Load("t", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var root = new GameObject("root");
            root.Transform.Position = new Vector3(10, 0, 0);
            combiner = new GameObject("combined", root.Transform).AddComponent<RuntimeMeshCombiner>();
            a = Cube("a", root.Transform, new Vector3(11, 0, 0), new Color(1, 0, 0));
            b = Cube("b", root.Transform, new Vector3(9, 0, 0), new Color(0, 0, 1));
            combiner.Targets.Add(a.GameObject);
            combiner.Targets.Add(b.GameObject);
        });
        var mesh = combiner!.Combine();
        Assert.Equal(2 * Mesh.Cube.VertexCount, mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f) + new Vector3(-1, 0, 0), mesh.BoundsMin);
        Assert.Contains(new Color(1, 0, 0), mesh.Colors!);
        Assert.Contains(new Color(0, 0, 1), mesh.Colors!);
        Assert.False(a!.Enabled);
        Assert.False(b!.Enabled);
        Assert.True(a.GameObject.ActiveSelf);
        Host.Step();
        Assert.Equal(1, Host.RenderBackend.DrawCalls);
    }

    private static MeshRenderer Cube(string name, Transform parent, Vector3 world, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = world;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = new Material(name) { Color = color };
        return r;
    }
}
