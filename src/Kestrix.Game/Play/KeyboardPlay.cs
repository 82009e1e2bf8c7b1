using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>
/// Play without the mouse. Tab and Shift+Tab choose a shape (outlined); an arrow key or Enter lifts it onto
/// the board, arrows move it a cell at a time, Enter or Space drops it and Esc puts it back. The held shape
/// follows a pointer of the keyboard's own through the shape's usual follow step, so it snaps and lights the
/// overlap markers exactly as a drag does, and the drop is the release of a drag. A mouse press takes over at
/// once: the keyboard's shape goes back and the choice ends. S switches the colour symbols. With no shape chosen an
/// arrow chooses one as Tab does (left and up go backwards), so a pad's d-pad alone reaches every shape.
/// Keys are read right after input, before any update, and the ones acted on are consumed: an Esc that put a
/// shape back reaches nobody else.
/// </summary>
public sealed class KeyboardPlay : Singleton<KeyboardPlay>
{
    private FocusFrame? _frame;
    private Shape? _chosen;
    private bool _holding;
    private SelectFinger? _pointer;
    private Vector2 _target;
    private Vector3? _restingAt;

    /// <summary>The outlined shape, if any.</summary>
    public Shape? Chosen => _chosen;

    /// <summary>The chosen shape is held by the keys.</summary>
    public bool IsHolding => _holding;

    /// <summary>Where the keys put the held shape's centre (level-local).</summary>
    public Vector2 Target => _target;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _frame = new GameObject("focus frame", Transform).AddComponent<FocusFrame>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EngineLoop.AfterInput += OnInput;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EngineLoop.AfterInput -= OnInput;
    }

    private void OnInput()
    {
        if (Keyboard.Consume(Key.S)) ColourSymbols.Toggle();
        var creator = LevelCreator.Instance;
        var selector = creator != null ? creator.shapeSelector : null;
        if (creator == null || creator.level == null || selector == null || !selector.IsActiveAndEnabled
            || Screens.UIManager.Instance is { IsPopupOpen: true })
        {
            // Selection switched off (hint, win, time-up) or a popup over the board: a held shape is let go as a
            // drag would be, and the keys are the popup's.
            if (_holding) Drop();
            Choose(null);
            return;
        }
        if (_holding && (_chosen == null || !_chosen || _chosen.selectable is not { IsSelected: true } s || s.SelectingFinger != _pointer))
        {
            // Someone else ended the hold (a hint took the shape, the scene went away).
            _holding = false;
            Choose(null);
        }
        if (Finger.PressedThisFrame)
        {
            if (_holding) PutBack();
            Choose(null);
            return;
        }
        if (_chosen != null && !_holding && !IsChoosable(_chosen)) Choose(null);
        if (selector.Held != null) return; // the mouse drags a shape: the keys wait

        if (Keyboard.WasPressed(Key.Tab))
        {
            bool back = Keyboard.WasPressedShifted(Key.Tab);
            Keyboard.Consume(Key.Tab);
            if (_holding) PutBack();
            Choose(Next(creator.shapes, back));
        }
        if (_chosen == null)
        {
            bool back = Keyboard.WasPressed(Key.Left) || Keyboard.WasPressed(Key.Up);
            bool on = Keyboard.WasPressed(Key.Right) || Keyboard.WasPressed(Key.Down);
            if (!back && !on) return;
            foreach (var arrow in Arrows) Keyboard.Consume(arrow);
            Choose(Next(creator.shapes, back));
            return;
        }
        var step = Vector2.Zero;
        if (Keyboard.Consume(Key.Left)) step.X -= 1;
        if (Keyboard.Consume(Key.Right)) step.X += 1;
        if (Keyboard.Consume(Key.Up)) step.Y += 1;
        if (Keyboard.Consume(Key.Down)) step.Y -= 1;
        if (step != Vector2.Zero)
        {
            if (!_holding) Lift(creator);
            else MoveBy(creator, step);
        }
        bool enter = Keyboard.WasPressed(Key.Enter), space = Keyboard.WasPressed(Key.Space);
        if (enter || space)
        {
            Keyboard.Consume(Key.Enter);
            Keyboard.Consume(Key.Space);
            if (_holding) Drop();
            else Lift(creator);
        }
        if (Keyboard.WasPressed(Key.Escape))
        {
            if (_holding)
            {
                Keyboard.Consume(Key.Escape);
                PutBack();
            }
            Choose(null);
        }
        if (_holding) PlacePointer(creator);
    }

    private static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };

    private static bool IsChoosable(Shape s) =>
        s && s.GameObject.ActiveInHierarchy && !s.IsPlaced && !s.IsReturning && s.selectable is { Enabled: true, IsSelected: false };

    /// <summary>The next choosable shape after the chosen one in the level's order (before it, going back), wrapping.</summary>
    private Shape? Next(List<Shape> shapes, bool back)
    {
        int n = shapes.Count;
        if (n == 0) return null;
        int from = _chosen != null ? shapes.IndexOf(_chosen) : (back ? 0 : -1);
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + (back ? -k : k)) % n + n) % n;
            if (IsChoosable(shapes[i])) return shapes[i];
        }
        return null;
    }

    private void Choose(Shape? shape)
    {
        _chosen = shape;
        if (_frame == null) return;
        _frame.Target = shape;
        _frame.Follow();
    }

    private void Lift(LevelCreator creator)
    {
        var shape = _chosen;
        var sel = shape?.Selectable;
        if (shape == null || sel == null) return;
        bool resting = shape.IsResting;
        var p = shape.Transform.LocalPosition;
        _restingAt = resting ? p : null;
        _target = Clamp(creator, shape, resting ? shape.GetClosestGridPosition(p.X, p.Y) : shape.GetClosestGridPosition(0, 0));
        _pointer = new SelectFinger(ScreenPointFor(creator, shape, _target));
        if (!sel.SelectBy(_pointer)) return;
        _holding = true;
    }

    private void MoveBy(LevelCreator creator, Vector2 step)
    {
        if (_chosen == null) return;
        _target = Clamp(creator, _chosen, _target + step);
    }

    /// <summary>The shape's box stays on the board.</summary>
    private static Vector2 Clamp(LevelCreator creator, Shape shape, Vector2 p)
    {
        var t = creator.levelTemplate;
        if (t == null) return p;
        float hx = MathF.Max(0, (t.col - shape.width) / 2), hy = MathF.Max(0, (t.row - shape.height) / 2);
        return new Vector2(System.Math.Clamp(p.X, -hx, hx), System.Math.Clamp(p.Y, -hy, hy));
    }

    private void Drop()
    {
        var shape = _chosen;
        _holding = false;
        if (shape == null || !shape || shape.selectable is not { IsSelected: true } sel || sel.SelectingFinger != _pointer) return;
        // The drop is decided where the keys put it, not wherever the follow step has got to.
        shape.SettleAt(_target);
        sel.Deselect();
        if (!IsChoosable(shape)) Choose(null);
    }

    private void PutBack()
    {
        var shape = _chosen;
        _holding = false;
        if (shape == null || !shape) return;
        shape.PutBack(_restingAt);
    }

    /// <summary>Keeps the keyboard's pointer where the shape's follow step turns it into the target.</summary>
    private void PlacePointer(LevelCreator creator)
    {
        if (_pointer == null || _chosen == null) return;
        _pointer.MoveTo(ScreenPointFor(creator, _chosen, _target));
    }

    /// <summary>The screen point whose follow target is <paramref name="target"/>: the shape floats above a finger.</summary>
    private static Vector2 ScreenPointFor(LevelCreator creator, Shape shape, Vector2 target)
    {
        var cam = Camera.Main;
        if (cam == null || creator.level == null) return Vector2.Zero;
        var onBoard = creator.level.Transform.TransformPoint(new Vector3(target, 0));
        var world = new Vector3(onBoard.X, onBoard.Y - shape.height * 0.5f - Shape.FingerLift, shape.Transform.Position.Z);
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
