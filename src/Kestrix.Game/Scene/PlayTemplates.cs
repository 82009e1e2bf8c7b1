/*
 * Builds the object trees used in play, each wrapped in a Template whose lambda creates the root
 * under a given parent, adds components and children, and returns the root's main component. Part
 * makes the mesh children and SymbolPart the glyph anchors, and the lambdas store both in the
 * component's fields, so play code reaches them without searching by name. Smaller z is nearer the
 * viewer, which is why studs, glyphs and crosses have negative offsets.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Services;

namespace Kestrix.Game.Scene;

/// <summary>The object templates of play: board cell, shape, shape cube, tutorial ghosts and the board combiner.</summary>
public static class PlayTemplates
{
    private static readonly int Board = Layers.NameToLayer("Board");
    private static readonly int Block = Layers.NameToLayer("Block");

    /// <summary>
    /// One material is shared by all tiles and one by all crosses, so a change to either shows on
    /// every cell that uses it.
    /// </summary>
    private static readonly RenderCached<Material> TileMaterial = new(static () => new Material("board tile") { Color = PlayPalette.BoardTile });
    private static readonly RenderCached<Material> CrossBarsMaterial = new(static () => new Material("cross") { Color = PlayPalette.Cross, Lit = false });

    private static Material Tile => TileMaterial.Value;
    private static Material CrossMaterial => CrossBarsMaterial.Value;

    /// <summary>
    /// A null mesh gives a bare transform with no renderer. A null material leaves the renderer
    /// without one, as for studs and shape cubes, whose look has to be assigned after building. The
    /// layer stays 0 unless passed, whatever the parent's layer is.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Mesh? mesh, Material? material, Vector3 position, Vector3 scale, int layer = 0)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
        return go;
    }

    /// <summary>Where a colour's glyph sits; it only ever draws merged into the board or a shape, never by itself.</summary>
    private static Node SymbolPart(Transform parent, Vector3 position, Vector3 scale)
    {
        var go = Part("symbol", parent, null, null, position, scale);
        // The disabled renderer is a holder for the glyph's mesh and material; enabling it would
        // draw the glyph a second time beside the merged copy.
        go.AddComponent<MeshRenderer>().Enabled = false;
        return go.AddComponent<Node>();
    }

    /// <summary>A cell: a cream tile, a coloured stud on it, and the overlap cross in front of everything.</summary>
    public static Template<BoardBlock> BoardBlock() => new("board block", parent =>
    {
        var go = new GameObject("board block", parent) { Layer = Board };
        var collider = go.AddComponent<BoxCollider>();
        // The collider is a full unit although the tile is 0.97 wide, so cells placed one unit
        // apart leave no gap between them.
        collider.Size = Vector3.One;
        var cell = go.AddComponent<BoardBlock>();
        // The tile is 0.4 deep and centred at 0.1, so its front face lies at 0.1 - 0.2 = -0.1, and
        // the stud centred at -0.14 stands out from it.
        cell.block = Part("block", go.Transform, PlayMeshes.BoardCube, Tile, new Vector3(0, 0, 0.1f), Vector3.One).AddComponent<Node>();
        cell.cylinder = Part("cylinder", go.Transform, Mesh.Cylinder, null, new Vector3(0, 0, -0.14f), new Vector3(0.6f, 0.6f, 0.08f)).AddComponent<Node>();
        var cross = Part("blockCross", go.Transform, PlayMeshes.Cross, CrossMaterial, new Vector3(0, 0, -1.8f), Vector3.One);
        cell.blockCross = cross.AddComponent<Node>();
        // Hidden until an overlap has to be shown.
        cross.SetActive(false);
        cell.symbol = SymbolPart(go.Transform, new Vector3(0, 0, -0.185f), new Vector3(0.42f, 0.42f, 1f));
        return cell;
    });

    /// <summary>A shape: body, selection, stay feedback and the two merged looks; its cubes join at construction.</summary>
    public static Template<Shape> Shape() => new("shape", parent =>
    {
        var go = new GameObject("shape", parent) { Layer = Block };
        var body = go.AddComponent<Rigidbody>();
        // Kinematic at first, so the shape goes where its transform is set; mass and drag matter
        // only once this is turned off.
        body.IsKinematic = true;
        body.Mass = 1;
        body.Drag = 0.15f;
        body.AngularDrag = 0.2f;
        go.AddComponent<Selectable>();
        var stay = go.AddComponent<FeedbackPlayer>();
        var shape = go.AddComponent<Shape>();
        shape.stayFeedbacks = stay;
        // The two looks are separate children, each with its own combiner, so one can be shown,
        // hidden or scaled without the other.
        var blockLook = new GameObject("blockCombine", go.Transform);
        blockLook.AddComponent<RuntimeMeshCombiner>();
        shape.blockCombine = blockLook.AddComponent<Node>();
        var placedLook = new GameObject("rendererCombine", go.Transform);
        placedLook.AddComponent<RuntimeMeshCombiner>();
        shape.rendererCombine = placedLook.AddComponent<Node>();
        // The pulse targets the block look instead of the root, which keeps the body and the
        // placed look out of the scaling.
        stay.Feedbacks.Add(new PulseFeedback { Target = blockLook.Transform, Amount = 0.07f, HalfPeriod = 0.3f });
        return shape;
    });

    public static Template<ShapeBlock> ShapeBlock() => new("shape block", parent =>
    {
        var go = new GameObject("shape block", parent) { Layer = Block };
        var cube = go.AddComponent<ShapeBlock>();
        var block = Part("block", go.Transform, PlayMeshes.ShapeCube, null, Vector3.Zero, Vector3.One, Block);
        // The collider sits on this child, not on the root, so deactivating the child also takes
        // away the cube's collider.
        block.AddComponent<BoxCollider>().Size = Vector3.One;
        cube.block = block.AddComponent<Node>();
        cube.rendererBlock = Part("rendererBlock", go.Transform, PlayMeshes.PlacedCube, null, Vector3.Zero, Vector3.One, Block).AddComponent<Node>();
        // Centred in the cube and scaled to 0.94, the edge length of ShapeCube.
        cube.blockSymbol = SymbolPart(go.Transform, Vector3.Zero, new Vector3(0.94f));
        // PlacedCube is 0.94 deep, so its front face is at -0.47; the glyph at -0.476 lies 0.006
        // in front, enough to keep the two surfaces from coinciding.
        cube.rendererSymbol = SymbolPart(go.Transform, new Vector3(0, 0, -0.476f), new Vector3(0.54f, 0.54f, 1f));
        return cube;
    });

    public static Template<TutorialBlock> TutorialBlock() => new("tutorial block", parent =>
    {
        var go = new GameObject("tutorial block", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PlayMeshes.GhostCube;
        // Each ghost gets its own material, so recolouring one leaves the others unchanged.
        r.Material = new Material("ghost");
        var ghost = go.AddComponent<TutorialBlock>();
        ghost.blockRenderer = r;
        return ghost;
    });

    public static Template<TutorialShape> TutorialShape() => new("tutorial shape", parent =>
        new GameObject("tutorial shape", parent).AddComponent<TutorialShape>());

    /// <summary>Merges the board's tiles and studs; the cells stay active for their colliders and crosses.</summary>
    public static Template<RuntimeMeshCombiner> BoardCombiner() => new("board combiner", parent =>
    {
        var go = new GameObject("board", parent);
        var c = go.AddComponent<RuntimeMeshCombiner>();
        c.DisableSources = true;
        return c;
    });
}
