using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Data.Import;

namespace Kestrix.Bench;

/// <summary>One board of the scale benchmarks: its name in the figures, its side and how it is cut.</summary>
internal sealed record ScaleBoard(string Name, int Side, int MinCubes, int MaxCubes, int Shapes = 0);

/// <summary>
/// Boards that grow: every cell of an N x N board active, cut into shapes of 3 to 6 cubes by the level tool's
/// own cutter, then the largest level a player can meet (a full 64 x 64 board of 64 shapes of 64 cubes), and
/// the state the scale benchmarks time on them: every shape placed but one, held over the board.
/// </summary>
internal static class ScaleLevels
{
    public static readonly ScaleBoard[] Boards =
    [
        new("8", 8, 3, 6), new("16", 16, 3, 6), new("32", 32, 3, 6), new("64", 64, 3, 6),
        new("full64", 64, 64, 64, Shapes: 64),
    ];

    /// <summary>The boards whose cost is compared for growth: the same cut, more cells.</summary>
    public static ScaleBoard Smallest => Boards[0];
    public static ScaleBoard LargestGrown => Boards[3];

    public static ScaleBoard Named(string name) => Boards.First(b => b.Name == name);

    private static readonly string[] Colors = ["#E53935", "#FDD835", "#1E88E5", "#43A047", "#8E24AA"];

    public static LevelTemplate Board(ScaleBoard board)
    {
        int side = board.Side;
        var t = new LevelTemplate { name = $"bench_scale_{board.Name}", row = side, col = side, time = 6000 };
        t.itemSlots = new ItemSlot[side, side];
        for (int r = 0; r < side; r++)
            for (int c = 0; c < side; c++)
                t.itemSlots[r, c] = new ItemSlot(true, Color.FromHex(Colors[(r / 4 + c / 4) % Colors.Length]));
        t.blockDatas = ShapeCutter.Cut(t, board.MinCubes, board.MaxCubes, seed: side, shapes: board.Shapes);
        // The cutter keeps its best try when none fits: a figure on another cut would be no figure of this board.
        if (board.Shapes > 0 && t.blockDatas.Count != board.Shapes)
            throw new InvalidOperationException($"scale bench: {t.name} was cut into {t.blockDatas.Count} shapes, not {board.Shapes}");
        foreach (var b in t.blockDatas)
            if (b.Count < board.MinCubes || b.Count > board.MaxCubes)
                throw new InvalidOperationException($"scale bench: {t.name} has a shape of {b.Count} cubes, outside {board.MinCubes}..{board.MaxCubes}");
        return t;
    }

    /// <summary>
    /// Stops the spawning, puts every shape but the last home as an accepted drop would, lays the last in the
    /// tray and picks it up with the finger; <paramref name="step"/> runs one frame, <paramref name="beforePick"/> as
    /// it lies in the tray. Returns the held shape.
    /// </summary>
    public static Shape PlaceAllButLastAndPick(LevelCreator creator, Action step, Action? beforePick = null)
    {
        creator.StopRoutine(creator.spawnRoutine);
        creator.spawnRoutine = null;
        var shapes = creator.shapes;
        for (int i = 0; i < shapes.Count - 1; i++)
        {
            var s = shapes[i];
            // A shape spawned in the last two seconds still grows into the tray: its tween would shrink it again
            // on its cells, as picking it up stops it for a player.
            s.StopTweens(false, false);
            s.Activate();
            s.MyBody!.IsKinematic = true;
            s.Transform.LocalScale = Vector3.One;
            s.Transform.LocalPosition = new Vector3(s.originPosition, Shape.PlacedZ);
            s.Transform.LocalRotation = Quaternion.Identity;
            s.IsPlaced = true;
            s.selectable!.Enabled = false;
            s.OnPlaced();
        }
        var last = shapes[^1];
        last.StopTweens(false, false);
        last.Transform.LocalRotation = Quaternion.Identity;
        last.Transform.LocalScale = Vector3.One * 0.8f;
        last.SetPosition(creator.LevelPointOver(creator.spawnTransforms[0].Position));
        last.Activate();
        last.MyBody!.IsKinematic = false;
        for (int i = 0; i < 150 || !creator.shapeSelector!.Enabled; i++)
        {
            if (i > 900) throw new InvalidOperationException("bench: the shape selector never came on");
            step();
        }
        beforePick?.Invoke();
        var cam = Camera.Main!;
        var grab = cam.WorldToScreenPoint(last.shapeBlocks[0].Transform.Position);
        Kestrix.Engine.Input.Finger.Press(new Vector2(grab.X, grab.Y));
        step();
        if (creator.shapeSelector!.Held == null) throw new InvalidOperationException("bench: could not pick the last shape");
        return last;
    }

    /// <summary>
    /// Moves the finger to frame <paramref name="frame"/>'s point of a sweep over the board, left to right and back.
    /// A held shape floats half its height above the finger: the finger goes that much lower, so that a tall shape
    /// (64 cubes stand up to a dozen cells) sweeps over the board too, not above it.
    /// </summary>
    public static void Sweep(int frame, Shape? held = null)
    {
        var cam = Camera.Main!;
        float lower = held == null ? 0 : held.height * 0.5f;
        var a = cam.WorldToScreenPoint(new Vector3(-4, -2 - lower, 0));
        var b = cam.WorldToScreenPoint(new Vector3(4, 2 - lower, 0));
        float k = 0.5f + 0.5f * MathF.Sin(frame * 0.05f);
        Kestrix.Engine.Input.Finger.MoveTo(new Vector2(a.X + (b.X - a.X) * k, a.Y + (b.Y - a.Y) * k));
    }
}
