using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>
/// One board cell. Its collider (on this object, layer "Board") is what a shape cube's ray finds; every frame it
/// looks towards the viewer and shows its cross while two or more cubes lie over it.
/// </summary>
public class BoardBlock : Node
{
    public Node? block;
    public Node? cylinder;
    public Node? blockCross;
    /// <summary>The colour's glyph on the stud, merged into the board while symbols are on.</summary>
    public Node? symbol;
    public Vector2 matrixPosition = new(-1, -1);
    public List<RaycastHit> raycastHits = new(4);

    private static int _blockMask;
    private int _castMark;
    private Vector3 _castFrom;

    /// <summary>How far towards the viewer the overlap ray reaches.</summary>
    public const float OverlapReach = 0.8f;

    public void Init(Vector2 matrixPos, Color color)
    {
        var creator = LevelCreator.Instance!;
        var material = creator.GetMaterial(color);
        var r = cylinder?.GetComponent<MeshRenderer>();
        if (r != null) r.Material = material;
        matrixPosition = matrixPos;
    }

    public void DeactiveMeshRenderers()
    {
        var b = block?.GetComponent<MeshRenderer>();
        if (b != null) b.Enabled = false;
        var c = cylinder?.GetComponent<MeshRenderer>();
        if (c != null) c.Enabled = false;
    }

    protected override void Update()
    {
        var creator = LevelCreator.Instance;
        if (creator != null && creator.IsHinting) return;
        if (_blockMask == 0) _blockMask = Layers.GetMask("Block");
        // The answer stands while no box moved over the cell: on a big board almost every cell skips its ray
        // while one shape is dragged.
        var from = Transform.Position;
        var to = from - Vector3.UnitZ * OverlapReach;
        if (_castMark > 0 && from == _castFrom && !Kestrix.Engine.Physics.Physics.ChangedSince(_castMark, Vector3.Min(from, to), Vector3.Max(from, to))) return;
        _castMark = Kestrix.Engine.Physics.Physics.QueryMark();
        _castFrom = from;
        Kestrix.Engine.Physics.Physics.RaycastAll(from, -Vector3.UnitZ, OverlapReach, _blockMask, raycastHits);
        bool show = raycastHits.Count >= 2;
        if (blockCross != null && blockCross.GameObject.ActiveSelf != show) blockCross.GameObject.SetActive(show);
    }
}
