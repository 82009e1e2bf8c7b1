/*
 * Checks RuntimeMeshCombiner, which merges the meshes of listed objects into one mesh in its own
 * space when told to, not by itself each frame. Each test builds its scene inside Host.Load, fills
 * Targets and perhaps Decals, and calls Combine once. After a change to the decals, the viewer's
 * direction or a colour, Recombine fills the same mesh again. The tests look at the resulting
 * vertex, triangle, normal and colour arrays, including which of them equal merges hold in common.
 */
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
            // With root and combiner at x 10, the cubes at world 11 and 9 must come out at 1 and
            // -1 in the merged mesh.
            root.Transform.Position = new Vector3(10, 0, 0);
            combiner = new GameObject("combined", root.Transform).AddComponent<RuntimeMeshCombiner>();
            a = Cube("a", root.Transform, new Vector3(11, 0, 0), new Color(1, 0, 0));
            b = Cube("b", root.Transform, new Vector3(9, 0, 0), new Color(0, 0, 1));
            combiner.Targets.Add(a.GameObject);
            combiner.Targets.Add(b.GameObject);
        });
        var mesh = combiner!.Combine();
        Assert.Equal(2 * Mesh.Cube.VertexCount, mesh.VertexCount);
        // Cube b's centre at -1 less half a cube gives a lowest x of -1.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f) + new Vector3(-1, 0, 0), mesh.BoundsMin);
        Assert.Contains(new Color32(255, 0, 0), mesh.Colors!);
        Assert.Contains(new Color32(0, 0, 255), mesh.Colors!);
        Assert.False(a!.Enabled);
        Assert.False(b!.Enabled);
        // Only the renderer is switched off; the object itself stays active.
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
            // The decal's own renderer is off from the start. Whether it joins the merge depends
            // on DecalsShown, and the merge must not switch it on.
            decal.Enabled = false;
            combiner.Decals.Add(decal.GameObject);
        });
        var plain = combiner!.Combine();
        Assert.Equal(Mesh.Cube.VertexCount, plain.VertexCount);
        // A copy is needed, because Recombine refills this very mesh and the old vertices could
        // not be compared afterwards.
        var before = plain.Vertices.ToArray();
        // Moved after the merge, as the board is pushed back behind its cells.
        combiner.Transform.LocalPosition = new Vector3(0, 0, 3);

        combiner.DecalsShown = true;
        var marked = combiner.Recombine();
        // The mesh object stays the same, so whoever holds a reference to it sees the new
        // contents.
        Assert.Same(plain, marked);
        Assert.Equal(2 * Mesh.Cube.VertexCount, marked.VertexCount);
        // The decal comes first, vertices and triangles: drawn before the surface under it, it wins the depth test.
        Assert.Equal(before, marked.Vertices.Skip(marked.VertexCount - before.Length));
        // The decal's centre at z -0.6, half a cube either way, spans -1.1 to -0.1. Had the merge
        // used the combiner's place after its move to z 3, these figures would be 3 lower and the
        // decal would be drawn in the wrong place.
        Assert.All(marked.Vertices.Take(Mesh.Cube.VertexCount), v => Assert.InRange(v.Z, -1.1f - 1e-5f, -0.1f + 1e-5f));
        // The leading triangles may point only at the decal's own vertices, which fill the first
        // cube's worth of the array.
        Assert.All(marked.Triangles.Take(Mesh.Cube.Triangles.Length), i => Assert.True(i < Mesh.Cube.VertexCount));
        Assert.Equal(-1.1f, marked.BoundsMin.Z, 5);
        Assert.Equal(new Vector3(0, 0, 3), combiner.Transform.LocalPosition);
        Assert.False(decal!.Enabled);

        combiner.DecalsShown = false;
        // Hiding the decal must give back exactly the vertices of the first merge.
        Assert.Equal(before, combiner.Recombine().Vertices);
        Host.Step();
        Assert.Equal(1, Host.RenderBackend.DrawCalls);
    }

    [Theory]
    // Turn about y (degrees), faces of a cube that face the viewer at -z.
    [InlineData(0f, 1)]
    [InlineData(45f, 2)]
    [InlineData(90f, 1)]
    [InlineData(180f, 1)]
    public void TowardsAViewerOnlyTheFacesThatFaceItAreKept(float yaw, int faces)
    {
        RuntimeMeshCombiner? combiner = null;
        Host.Load("t", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var root = new GameObject("root");
            combiner = new GameObject("combined", root.Transform).AddComponent<RuntimeMeshCombiner>();
            for (int i = 0; i < 3; i++)
            {
                var cube = Cube("c" + i, root.Transform, new Vector3(2 * i, 0, 0), new Color(1, 0, 0));
                cube.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
                combiner.Targets.Add(cube.GameObject);
            }
        });
        combiner!.TowardsViewer = -Vector3.UnitZ;
        var mesh = combiner.Combine();
        // A kept face has 4 vertices and 6 triangle indices: at 45 degrees, 3 cubes with 2 faces
        // each give 24 and 36.
        Assert.Equal(3 * faces * 4, mesh.VertexCount);
        Assert.Equal(3 * faces * 6, mesh.Triangles.Length);
        // Square to the viewer a normal has z -1, and at 45 degrees about -0.71, so -0.5 lets both
        // through and catches side faces at 0.
        Assert.All(mesh.Normals, n => Assert.True(n.Z < -0.5f));
        // Dropping faces drops their vertices too, so the triangles must be renumbered; an index
        // from the full cube could point past the end.
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // Each cube keeps its own place: the first still reaches to x -0.5 or beyond, the last to 4.5.
        Assert.True(mesh.BoundsMin.X <= -0.5f + 1e-4f && mesh.BoundsMax.X >= 4.5f - 1e-4f);

        // Every face comes back, so a recombine has to start from the targets' own meshes and not
        // from the reduced result.
        combiner.TowardsViewer = null;
        Assert.Equal(3 * Mesh.Cube.VertexCount, combiner.Recombine().VertexCount);
    }

    [Fact]
    public void EqualMergesShareTheirNormalsTrianglesAndColoursButNeverTheirPlaces()
    {
        // Two rows of 12 cubes in one colour and a third in another: the rows differ only by where they stand.
        var combiners = new RuntimeMeshCombiner[3];
        Host.Load("t", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var root = new GameObject("root");
            for (int k = 0; k < 3; k++)
            {
                var row = new GameObject("row" + k, root.Transform);
                row.Transform.Position = new Vector3(0, 3 * k, 0);
                combiners[k] = new GameObject("combined", row.Transform).AddComponent<RuntimeMeshCombiner>();
                // Row 1 lifts each odd cube by one unit, so its vertices differ from row 0 even in
                // the combiner's own space. Row 2 differs from row 0 in colour alone once its
                // height is taken out.
                for (int i = 0; i < 12; i++)
                    combiners[k].Targets.Add(Cube($"c{k}.{i}", row.Transform, new Vector3(i, 3 * k + (k == 1 ? i % 2 : 0), 0), k == 2 ? new Color(0, 0, 1) : new Color(1, 0, 0)).GameObject);
            }
        });
        var m = combiners.Select(c => c.Combine()).ToArray();
        // Same compares references: the two meshes hold one array between them, not two equal
        // ones.
        Assert.Same(m[0].Normals, m[1].Normals);
        Assert.Same(m[0].Triangles, m[1].Triangles);
        Assert.Same(m[0].Colors, m[1].Colors);
        Assert.NotSame(m[0].Vertices, m[1].Vertices);
        Assert.NotEqual(m[0].Vertices, m[1].Vertices);
        // Each array is shared on its own merits: row 2 has the normals in common with row 0
        // though its colours differ.
        Assert.Same(m[0].Normals, m[2].Normals);
        Assert.NotSame(m[0].Colors, m[2].Colors);
        Assert.All(m[2].Colors!, c => Assert.Equal(new Color32(0, 0, 255), c));

        // Recoloured and merged again, a mesh gets its own colours; the one it shared with keeps its own.
        combiners[1].Targets[0].GetComponent<MeshRenderer>()!.Material!.Color = new Color(0, 1, 0);
        combiners[1].Recombine();
        Assert.NotSame(m[0].Colors, m[1].Colors);
        // Targets are merged in list order, so the first target's new green is at index 0.
        Assert.Equal(new Color32(0, 255, 0), m[1].Colors![0]);
        // Guards against writing new colours into the shared array, which would recolour row 0 as
        // well.
        Assert.All(m[0].Colors!, c => Assert.Equal(new Color32(255, 0, 0), c));
    }

    /// <summary>
    /// Placed in world space after parenting, with a material of its own, so that a test can
    /// recolour one cube alone.
    /// </summary>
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
