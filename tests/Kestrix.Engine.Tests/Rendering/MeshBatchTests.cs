/*
 * Checks MeshBatch, a component that draws the renderers added to it as one merged mesh and
 * switches their own drawing off. Build makes the scene, hands over two of its three cubes and
 * steps once, because merging happens during a frame and not inside Add or Remove. Each test then
 * changes a piece, the root or the batch, steps again, and reads the merged mesh, the merge
 * counter or the backend's draw calls.
 */
using System.Numerics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MeshBatchTests : SceneTest
{
    private MeshBatch? _batch;
    private Transform? _root;
    /// <summary>
    /// Filled by Build in the order a, b, c, so the tests pick cubes by index. xUnit makes a new
    /// instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<MeshRenderer> _pieces = new();

    /// <summary>A batch and three coloured cubes under one root, the first two handed to the batch.</summary>
    private void Build()
    {
        Host.Load("t", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            _root = new GameObject("root").Transform;
            _root.Position = new Vector3(0, 0, -3);
            _batch = new GameObject("batch", _root).AddComponent<MeshBatch>();
            _pieces.Add(Cube("a", _root, new Vector3(1, 0, -3), new Color(1, 0, 0)));
            _pieces.Add(Cube("b", _root, new Vector3(-1, 0, -3), new Color(0, 0, 1)));
            _pieces.Add(Cube("c", _root, new Vector3(0, 2, -3), new Color(0, 1, 0)));
        });
        _batch!.Add(_pieces[0]);
        _batch.Add(_pieces[1]);
        // The same piece added twice must count once; otherwise Count would be 3 and its vertices
        // would be doubled.
        _batch.Add(_pieces[1]);
        Host.Step();
    }

    private Mesh Merged => _batch!.Renderer.Mesh!;

    [Fact]
    public void DrawsItsRenderersAsOneMeshInTheirPlacesAndColoursAndTheRestAsBefore()
    {
        Build();
        Assert.Equal(2, _batch!.Count);
        Assert.False(_pieces[0].Enabled);
        Assert.False(_pieces[1].Enabled);
        Assert.Equal(2 * Mesh.Cube.VertexCount, Merged.VertexCount);
        // In the batch's space: the root's -3 is the batch's 0.
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), Merged.BoundsMin);
        // Centres at x 1 and -1, with half a unit of cube on either side, span -1.5 to 1.5.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), Merged.BoundsMax);
        Assert.Equal(new[] { new Color32(255, 0, 0), new Color32(0, 0, 255) }, Merged.Colors!.Distinct());
        Host.Step();
        // One call for the batch and one for cube c, which still draws itself.
        Assert.Equal(2, Host.RenderBackend.DrawCalls);

        _batch.Add(_pieces[2]);
        Host.Step();
        Assert.Equal(3 * Mesh.Cube.VertexCount, Merged.VertexCount);
        Assert.Equal(1, Host.RenderBackend.DrawCalls);

        // Removing a piece switches its own renderer on again, so it costs a draw call beside the
        // batch.
        _batch.Remove(_pieces[0]);
        Host.Step();
        Assert.True(_pieces[0].Enabled);
        Assert.Equal(2 * Mesh.Cube.VertexCount, Merged.VertexCount);
        Assert.Equal(2, Host.RenderBackend.DrawCalls);
    }

    [Fact]
    public void MergesAgainOnlyWhenAPieceChangesAgainstTheBatch()
    {
        Build();
        int merges = _batch!.Merges;
        Host.Step();
        // The root moving and growing carries the batch with it, as the win view grows the level.
        _root!.LocalScale = new Vector3(0.5f);
        _root.Position = new Vector3(3, 1, -3);
        Host.Step();
        Host.Step();
        // Batch and pieces hang under the same root, so their places relative to each other have
        // not changed and no merge is due.
        Assert.Equal(merges, _batch.Merges);

        // The cases run in order on one scene and build on each other. Moved up by 4, cube a tops
        // out at 4.5; the box of side 3 at x -1 reaches -2.5. Once a is hidden and b destroyed no
        // vertices are left, but Count is 1 because a hidden piece still belongs to the batch.
        var cases = new (string What, Action Change, Func<bool> Check)[]
        {
            ("moved", () => _pieces[0].Transform.LocalPosition += new Vector3(0, 4, 0), () => Merged.BoundsMax.Y > 4),
            ("recoloured", () => _pieces[1].Material!.Color = new Color(1, 1, 0), () => Merged.Colors!.Contains(new Color32(255, 255, 0))),
            ("mesh rebuilt", () => _pieces[1].Mesh = Mesh.CreateBox(new Vector3(3), "big"), () => Merged.BoundsMin.X < -2),
            ("hidden", () => _pieces[0].GameObject.SetActive(false), () => Merged.VertexCount == Mesh.Cube.VertexCount),
            ("destroyed", () => GameObject.Destroy(_pieces[1].GameObject), () => Merged.VertexCount == 0 && _batch.Count == 1),
        };
        foreach (var (what, change, check) in cases)
        {
            merges = _batch.Merges;
            change();
            // A destroyed object goes at the end of its frame: the next one merges.
            Host.Step();
            Host.Step();
            // Exactly one merge over the two steps: the change is noticed, and the frame without a
            // change does not merge again.
            Assert.True(merges + 1 == _batch.Merges, what);
            Assert.True(check(), what);
        }
        Host.Step();
        // Nothing left to draw costs no draw call: the one call is the cube that was never batched.
        Assert.Equal(1, Host.RenderBackend.DrawCalls);
    }

    [Fact]
    public void TowardsAViewerEachPieceKeepsTheFacesItShowsAsItStandsAndATiltShowsItsSide()
    {
        Build();
        _batch!.TowardsViewer = -Vector3.UnitZ;
        _batch.Add(_pieces[2]);
        Host.Step();
        // Three cubes square to the camera: one face each.
        Assert.Equal(3 * 4, Merged.VertexCount);
        Assert.All(Merged.Normals, n => Assert.Equal(-1f, n.Z, 5));

        _pieces[2].Transform.LocalEulerAngles = new Vector3(0, 3, 0);
        Host.Step();
        // Turned by 3 degrees, cube c has a side whose normal leans towards the viewer by sin 3,
        // about 0.05, so it keeps two faces: four faces of 4 vertices in all.
        Assert.Equal(4 * 4, Merged.VertexCount);
    }

    /// <summary>
    /// The position is set after parenting and in world space, so the root's offset does not shift
    /// it. Each cube gets its own material, so recolouring one leaves the others alone.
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
