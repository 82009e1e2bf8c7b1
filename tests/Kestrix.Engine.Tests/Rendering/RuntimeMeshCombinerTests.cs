using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class RuntimeMeshCombinerTests : SceneTest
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

    [Fact]
    public void DecalsJoinOnlyWhileShownAndARecombineKeepsTheOffsetTheCombinerWasMovedBy()
    {
        RuntimeMeshCombiner? combiner = null;
        MeshRenderer? decal = null;
        Host.Load("t", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var root = new GameObject("root");
            combiner = new GameObject("combined", root.Transform).AddComponent<RuntimeMeshCombiner>();
            combiner.Targets.Add(Cube("a", root.Transform, Vector3.Zero, new Color(1, 0, 0)).GameObject);
            decal = Cube("mark", root.Transform, new Vector3(0, 0, -0.6f), new Color(0, 0, 0));
            decal.Enabled = false;
            combiner.Decals.Add(decal.GameObject);
        });
        var plain = combiner!.Combine();
        Assert.Equal(Mesh.Cube.VertexCount, plain.VertexCount);
        var before = plain.Vertices.ToArray();
        // Moved after the merge, as the board is pushed back behind its cells.
        combiner.Transform.LocalPosition = new Vector3(0, 0, 3);

        combiner.DecalsShown = true;
        var marked = combiner.Recombine();
        Assert.Same(plain, marked);
        Assert.Equal(2 * Mesh.Cube.VertexCount, marked.VertexCount);
        // The decal comes first, vertices and triangles: drawn before the surface under it, it wins the depth test.
        Assert.Equal(before, marked.Vertices.Skip(marked.VertexCount - before.Length));
        Assert.All(marked.Vertices.Take(Mesh.Cube.VertexCount), v => Assert.InRange(v.Z, -1.1f - 1e-5f, -0.1f + 1e-5f));
        Assert.All(marked.Triangles.Take(Mesh.Cube.Triangles.Length), i => Assert.True(i < Mesh.Cube.VertexCount));
        Assert.Equal(-1.1f, marked.BoundsMin.Z, 5);
        Assert.Equal(new Vector3(0, 0, 3), combiner.Transform.LocalPosition);
        Assert.False(decal!.Enabled);

        combiner.DecalsShown = false;
        Assert.Equal(before, combiner.Recombine().Vertices);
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
