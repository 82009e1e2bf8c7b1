using System.Collections;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Game.Data;
using Kestrix.Game.Services;

namespace Kestrix.Game.Play;

// Building the board and the shapes, the shared materials, and the tray's drop points.
public partial class LevelCreator
{
    /// <summary>Largest grid side (board plus margin) shown at full size.</summary>
    public const float FitGridSize = 12f;
    public const float LevelZ = -3f;
    public const float SpawnInterval = 0.1f;

    /// <summary>Builds board and shapes; false (with one log line, nothing built) when the template is unusable.</summary>
    public bool CreateLevel(LevelTemplate levelData)
    {
        string? fault = CheckTemplate(levelData);
        if (fault != null)
        {
            Log.Error(fault);
            return false;
        }
        levelTemplate = levelData;
        // Under the controller: the scene places the controller so that the board clears the game screen's top bar.
        level = new GameObject("level", Transform).AddComponent<Level>();
        if (boardCombinerTemplate != null)
        {
            boardCombine = boardCombinerTemplate.Instantiate(level.Transform);
            boardCombine.Transform.LocalPosition = Vector3.Zero;
        }
        placedBatch = new GameObject("placed", level.Transform).AddComponent<MeshBatch>();
        // Placed shapes lie under the play camera, which looks straight along +z: what faces away never shows.
        placedBatch.TowardsViewer = -Vector3.UnitZ;
        overlapCrosses = new GameObject("overlap crosses", level.Transform).AddComponent<OverlapCrosses>();
        level.Transform.LocalPosition = Vector3.Zero;
        level.gridWidth = levelData.col + 2;
        level.gridHeight = levelData.row + 2;
        BeginSymbols(levelData);
        CreateBoard();
        CreateShapes();
        ReservePlacedBatch();
        level.SetPosition(-levelData.col * 0.5, levelData.row * 0.5);
        Reposition();
        CombineBoard();
        CalculateScale();
        return true;
    }

    /// <summary>
    /// Why a template cannot be built, as "asset: field: problem", or null. Every shape point must name an
    /// active cell of the board; nothing may be read outside the cell array.
    /// </summary>
    public static string? CheckTemplate(LevelTemplate t)
    {
        string name = string.IsNullOrEmpty(t.name) ? "level" : t.name;
        if (t.row <= 0 || t.col <= 0) return $"{name}: row/col: board size {t.row}x{t.col} is empty";
        var slots = t.itemSlots;
        if (slots == null || slots.GetLength(0) < t.row || slots.GetLength(1) < t.col)
            return $"{name}: itemSlots: {(slots == null ? "missing" : $"{slots.GetLength(0)}x{slots.GetLength(1)}")}, smaller than the {t.row}x{t.col} board";
        var datas = t.blockDatas;
        if (datas == null) return null;
        for (int i = 0; i < datas.Count; i++)
        {
            var points = datas[i].blockPositions;
            if (points == null || points.Count == 0) return $"{name}: blockDatas[{i}]: shape has no cubes";
            for (int j = 0; j < points.Count; j++)
            {
                var p = points[j];
                string at = $"{name}: blockDatas[{i}] point ({p.X};{p.Y})";
                if (p.X != MathF.Floor(p.X) || p.Y != MathF.Floor(p.Y)) return $"{at}: not a whole cell";
                if (p.X < 0 || p.Y < 0 || p.X >= t.row || p.Y >= t.col) return $"{at}: outside the {t.row}x{t.col} board";
                // A cube bound for an inactive cell never lies over a board cell; as a shape's first cube it
                // makes the level unwinnable, so such content is refused like the level tool refuses it.
                if (!slots[(int)p.X, (int)p.Y].isActive) return $"{at}: on an inactive cell";
            }
        }
        return null;
    }

    /// <summary>The board cell at each row and column, null where the cell is inactive.</summary>
    private BoardBlock?[,] _cellAt = new BoardBlock?[0, 0];

    private void CreateBoard()
    {
        var t = levelTemplate!;
        _cellAt = new BoardBlock?[t.row, t.col];
        for (int r = 0; r < t.row; r++)
        {
            for (int c = 0; c < t.col; c++)
            {
                var slot = t.itemSlots[r, c];
                if (!slot.isActive || boardBlockTemplate == null) continue;
                var cell = boardBlockTemplate.Instantiate(level!.Transform);
                cell.SetPosition(Vector3.Zero);
                cell.SetPositionX(c + 0.5);
                cell.SetPositionY(-0.5 - r);
                cell.Init(new Vector2(r, c), slot.color);
                DressCell(cell, slot.color);
                overlapCrosses?.Add(cell);
                if (boardCombine != null)
                {
                    if (cell.block != null) boardCombine.Targets.Add(cell.block.GameObject);
                    if (cell.cylinder != null) boardCombine.Targets.Add(cell.cylinder.GameObject);
                }
                boardBlocks.Add(cell);
                _cellAt[r, c] = cell;
            }
        }
    }

    private void CreateShapes()
    {
        var t = levelTemplate!;
        bool tutorial = CurrentLevel == 0;
        var ghosts = new List<TutorialBlock>();
        for (int id = 0; id < t.blockDatas.Count; id++)
        {
            if (shapeTemplate == null || shapeBlockTemplate == null) break;
            var points = t.blockDatas[id].blockPositions;
            var shape = shapeTemplate.Instantiate(level!.Transform);
            shape.shapeID = id;
            float minR = float.MaxValue, maxR = float.MinValue, minC = float.MaxValue, maxC = float.MinValue;
            foreach (var p in points)
            {
                minR = MathF.Min(minR, p.X); maxR = MathF.Max(maxR, p.X);
                minC = MathF.Min(minC, p.Y); maxC = MathF.Max(maxC, p.Y);
            }
            shape.height = maxR - minR + 1;
            shape.width = maxC - minC + 1;
            ghosts.Clear();
            foreach (var p in points)
            {
                int r = (int)p.X, c = (int)p.Y;
                var cube = shapeBlockTemplate.Instantiate(level.Transform);
                cube.SetPosition(Vector3.Zero);
                cube.SetPositionX(c + 0.5);
                cube.SetPositionY(-0.5 - r);
                cube.Init(p, t.itemSlots[r, c].color);
                shape.shapeBlocks.Add(cube);
                if (tutorial && tutorialBlockTemplate != null)
                {
                    var ghost = tutorialBlockTemplate.Instantiate(level.Transform);
                    ghost.SetPosition(new Vector3(c + 0.5f, -0.5f - r, -1f));
                    ghost.SetBlockColor(t.itemSlots[r, c].color);
                    ghosts.Add(ghost);
                }
            }
            var home = new Vector2(minC + shape.width * 0.5f, -minR - shape.height * 0.5f);
            shape.SetPosition(home);
            shape.CollectChilds();
            shape.SetPosition(Vector3.Zero);
            DressShape(shape);
            shape.CombineMeshs();
            shape.SetPosition(home);
            shape.gridWidth = level.gridWidth;
            shape.gridHeight = level.gridHeight;
            shapes.Add(shape);
            if (tutorial && tutorialShapeTemplate != null)
            {
                var ghostShape = tutorialShapeTemplate.Instantiate(level.Transform);
                ghostShape.shapeID = id;
                ghostShape.SetPosition(home);
                foreach (var g in ghosts) g.Transform.SetParent(ghostShape.Transform, true);
                tutorialShapes.Add(ghostShape);
            }
        }
        foreach (var s in shapes) s.Deactivate();
    }

    /// <summary>Makes the centring permanent in the children's own positions.</summary>
    private void Reposition()
    {
        bool tutorial = CurrentLevel == 0;
        // Taken off the level from its last child back, so that each leaves from the end of the level's children
        // and comes back from the end of the scene's roots: in order, a board of thousands of cells would shift
        // both lists once per cell. They come back in the order they had.
        var moved = new HashSet<Transform>();
        if (tutorial) foreach (var g in tutorialShapes) moved.Add(g.Transform);
        foreach (var b in boardBlocks) moved.Add(b.Transform);
        foreach (var s in shapes) moved.Add(s.Transform);
        var root = level!.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (moved.Contains(child)) child.SetParent(null, true);
        }
        level.SetPosition(Vector3.Zero);
        if (tutorial)
        {
            foreach (var g in tutorialShapes)
            {
                g.Transform.SetParent(level.Transform, true);
                g.Deactivate();
            }
        }
        foreach (var b in boardBlocks) b.Transform.SetParent(level.Transform, true);
        foreach (var s in shapes) s.Transform.SetParent(level.Transform, true);
        level.SetPositionZ(LevelZ);
        foreach (var s in shapes)
        {
            var p = s.Transform.LocalPosition;
            s.originPosition = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Room on the GPU for every shape placed at once: the placed shapes' mesh goes up once a level.</summary>
    private void ReservePlacedBatch()
    {
        if (placedBatch == null) return;
        int vertices = 0, indices = 0;
        foreach (var shape in shapes)
        {
            if (shape.rendererRuntimeCombiner?.Renderer.Mesh is not { } mesh) continue;
            vertices += mesh.VertexCount;
            indices += mesh.Triangles.Length;
        }
        placedBatch.Reserve(vertices, indices);
    }

    private void CombineBoard()
    {
        if (boardCombine == null) return;
        // The board never turns and the play camera looks straight at it along +z: its tiles' and studs' sides
        // and backs never show.
        boardCombine.TowardsViewer = -Vector3.UnitZ;
        boardCombine.Combine();
        boardCombine.Transform.LocalPosition = new Vector3(0, 0, 3);
        boardCombine.Renderer.ReceiveShadows = false;
    }

    /// <summary>Placed shapes whose look is shown, whether each covers its cells now, and the pose last seen.</summary>
    private readonly List<(Shape Shape, bool Covers, int Version)> _placedLooks = new();

    /// <summary>
    /// A placed shape's look lying square on its cells covers them (its cubes are wider than a cell's tile and
    /// stud, and in front of them): the merged board leaves those cells out, so a full board of placed shapes
    /// draws only what still shows. A look that is not square (still turning or growing) covers nothing.
    /// </summary>
    public void CoverCells(Shape shape)
    {
        if (boardCombine == null) return;
        for (int i = 0; i < _placedLooks.Count; i++)
            if (_placedLooks[i].Shape == shape) return;
        _placedLooks.Add((shape, false, -1));
    }

    /// <summary>Merges the board again, once a frame at most, when a placed look came to lie square or stopped.</summary>
    protected override void LateUpdate()
    {
        if (boardCombine == null || _placedLooks.Count == 0) return;
        bool changed = false;
        for (int i = 0; i < _placedLooks.Count; i++)
        {
            var (shape, covers, version) = _placedLooks[i];
            if (!shape) continue;
            int now = shape.Transform.Version;
            if (now == version) continue;
            bool square = LiesSquare(shape);
            _placedLooks[i] = (shape, square, now);
            if (square == covers) continue;
            changed = true;
            foreach (var cube in shape.shapeBlocks)
            {
                int r = (int)cube.matrixPosition.X, c = (int)cube.matrixPosition.Y;
                if (r < 0 || c < 0 || r >= _cellAt.GetLength(0) || c >= _cellAt.GetLength(1) || _cellAt[r, c] is not { } cell) continue;
                foreach (var part in new[] { cell.block, cell.cylinder, cell.symbol })
                {
                    if (part == null) continue;
                    if (square) boardCombine.Leave(part.GameObject);
                    else boardCombine.Rejoin(part.GameObject);
                }
            }
        }
        if (changed) boardCombine.Recombine();
    }

    /// <summary>At its solved place, full size and unturned (within half a degree), as an accepted drop ends.</summary>
    private static bool LiesSquare(Shape shape)
    {
        var t = shape.Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        const float near = 1e-3f;
        return MathF.Abs(p.X - shape.originPosition.X) < near && MathF.Abs(p.Y - shape.originPosition.Y) < near
            && MathF.Abs(s.X - 1) < near && MathF.Abs(s.Y - 1) < near && MathF.Abs(s.Z - 1) < near
            && MathF.Abs(q.W) > 0.99999f;
    }

    private void CalculateScale()
    {
        float m = MathF.Max(level!.gridWidth, level.gridHeight);
        if (m <= FitGridSize) return;
        float s = FitGridSize / m;
        level.SetScaleX(s);
        level.SetScaleY(s);
    }

    /// <summary>Shows the shapes one by one; each falls into the tray from a spawn point.</summary>
    public IEnumerator SpawnShapes()
    {
        int k = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape || spawnTransforms.Length == 0 || level == null) yield break;
            var dir = Shape.RandomInUnitSphere();
            dir = dir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
            shape.Transform.LocalEulerAngles = dir * 180f;
            shape.SetScale(0);
            shape.Sequence(shape.Scale(2, 0.8));
            var p = spawnTransforms[k % spawnTransforms.Length].Position;
            shape.SetPosition(LevelPointOver(p));
            shape.Activate();
            if (shape.MyBody != null) shape.MyBody.IsKinematic = false;
            k++;
            yield return Wait.Seconds(SpawnInterval);
        }
        spawnRoutine = null;
    }

    /// <summary>The nearest drop point; the first of equally near ones wins; unfilled entries at the origin count too.</summary>
    /// <summary>
    /// A tray point (world) as a level-local position at the same height on screen. x and z carry over as they
    /// stand; y is measured from the level root, which need not sit at the world's origin.
    /// </summary>
    public Vector3 LevelPointOver(Vector3 world)
    {
        if (level == null) return world;
        float s = level.GetScaleX();
        return new Vector3(world.X, (world.Y - level.Transform.Position.Y) / s, world.Z);
    }

    public Vector3 GetNearestDropPosition(Vector3 position)
    {
        Vector3 best = dropPositions[0];
        float bestDistance = 99999f;
        for (int i = 0; i < dropPositions.Length; i++)
        {
            float d = Vector3.Distance(dropPositions[i], position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = dropPositions[i];
            }
        }
        return best;
    }

    /// <summary>One material per colour, drawn from the pool before new ones are made.</summary>
    public Material GetMaterial(Color color)
    {
        if (materialsDict.TryGetValue(color, out var m)) return m;
        if (shareMaterials.Count > 0)
        {
            m = shareMaterials[0];
            shareMaterials.RemoveAt(0);
        }
        else
        {
            var source = MaterialsManager.GetMaterialCollection()?.shapeMaterial;
            m = source != null ? new Material(source) : new Material("shape");
        }
        m.SetColor("_Tint", color);
        materialsDict[color] = m;
        return m;
    }

    public void ClearMaterials()
    {
        materialsDict.Clear();
        var materials = MaterialsManager.GetMaterialCollection();
        shareMaterials = materials?.staticMaterials != null ? new List<Material>(materials.staticMaterials) : new List<Material>();
    }
}
