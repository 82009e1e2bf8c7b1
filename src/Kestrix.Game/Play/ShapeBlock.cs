using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>One cube of a shape: the cell it belongs on, its collider, and its two looks (tray and placed).</summary>
public class ShapeBlock : Node
{
    private Shape? _shape;
    private BoxCollider? boxCollider;
    private static int _boardMask;

    public Node? block;
    public Node? rendererBlock;
    /// <summary>The colour's glyph on the faces of the tray look that face the camera, and on the front of the placed look.</summary>
    public Node? blockSymbol;
    public Node? rendererSymbol;
    public SymbolGlyph symbolGlyph;
    public Vector2 matrixPosition;

    /// <summary>How far behind a cube its ray looks for a board cell.</summary>
    public const float BelowReach = 5f;

    public Shape? shape
    {
        get => _shape;
        set => _shape = value;
    }

    public BoxCollider? BoxCollider => boxCollider ??= block?.GetComponent<BoxCollider>();

    public void Init(Vector2 matrixPos, Color color)
    {
        matrixPosition = matrixPos;
        var material = LevelCreator.Instance!.GetMaterial(color);
        var a = block?.GetComponent<MeshRenderer>();
        if (a != null) a.Material = material;
        var b = rendererBlock?.GetComponent<MeshRenderer>();
        if (b != null) b.Material = material;
    }

    /// <summary>The cube lies over its own board cell.</summary>
    public bool CheckBelow()
    {
        if (!CastBelow(out var hit)) return false;
        var cell = hit.GameObject.GetComponent<BoardBlock>();
        // Only cells carry "Board" colliders; anything else there counts as no cell of ours.
        return cell != null && cell.matrixPosition.X == matrixPosition.X && cell.matrixPosition.Y == matrixPosition.Y;
    }

    /// <summary>The cube lies over some board cell.</summary>
    public bool HasBelow() => CastBelow(out _);

    private bool CastBelow(out RaycastHit hit)
    {
        if (_boardMask == 0) _boardMask = Layers.GetMask("Board");
        return Kestrix.Engine.Physics.Physics.Raycast(Transform.Position, Vector3.UnitZ, BelowReach, _boardMask, out hit);
    }
}
