using System.Collections;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;

namespace Kestrix.Game.Play;

/// <summary>
/// A built-in player for soak tests and demonstrations. Once selection is on it takes each unplaced shape with
/// the simulated finger and drags it, at a human pace, to the point where it snaps onto its own cells, through
/// the same input path a person uses. After a win it leads on to the next level the way the win screen's next
/// button does, and with a level limit it quits after that many wins.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Levels won by the autoplayer in this process.</summary>
    public static int wins;

    static Autoplay() => StaticReset.Register(ResetStatics);

    public const float PressHold = 0.15f;
    public const float DragSeconds = 0.7f;
    public const float SettleSeconds = 0.6f;
    public const float PauseSeconds = 0.35f;

    public static void ResetStatics() => wins = 0;

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return Wait.Seconds(0.5f);
        var creator = LevelCreator.instance;
        if (creator == null) yield break;
        while (!creator.isWin)
        {
            if (creator.isTimeUp)
            {
                Log.Info("autoplay: time is up, waiting");
                yield break;
            }
            if (creator.shapeSelector == null || !creator.shapeSelector.Enabled || creator.level == null)
            {
                yield return null;
                continue;
            }
            var shape = NextShape(creator);
            if (shape == null)
            {
                yield return Wait.Seconds(0.2f);
                continue;
            }
            yield return Drag(shape);
            yield return Wait.Seconds(PauseSeconds);
        }
        wins++;
        Log.Info($"autoplay: level won ({wins})");
        yield return Wait.Seconds(LevelCreator.WinViewDelay + 2f);
        int limit = GameBoot.Options.Levels;
        if (limit > 0 && wins >= limit)
        {
            Log.Info($"autoplay: {wins} level(s) won, quitting");
            Application.Quit();
            yield break;
        }
        // The win screen (its stand-in for now) leads on to the next level.
    }

    private static Shape? NextShape(LevelCreator creator)
    {
        foreach (var s in creator.shapes)
        {
            if (!s || s.IsPlaced || s.IsReturning || !s.GameObject.ActiveInHierarchy) continue;
            var sel = s.Selectable;
            if (sel == null || !sel.Enabled) continue;
            return s;
        }
        return null;
    }

    /// <summary>Where the finger must be for the held shape to snap onto its own cells.</summary>
    public static Vector2 HomeFingerPoint(Shape shape, Camera cam)
    {
        var creator = LevelCreator.instance!;
        float s = creator.level != null ? creator.level.GetScaleX() : 1f;
        var world = new Vector3(shape.originPosition.X * s, shape.originPosition.Y * s - shape.height * 0.5f - Shape.FingerLift, 0);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on one of the shape's cubes.</summary>
    public static Vector2 GrabPoint(Shape shape, Camera cam)
    {
        var target = shape.shapeBlocks.Count > 0 ? shape.shapeBlocks[0].Transform.Position : shape.Transform.Position;
        var p = cam.WorldToScreenPoint(target);
        return new Vector2(p.X, p.Y);
    }

    private IEnumerator Drag(Shape wanted)
    {
        var cam = Camera.Main;
        if (cam == null) yield break;
        var from = GrabPoint(wanted, cam);
        Finger.Press(from);
        yield return null;
        // Shapes lie on each other in the tray: carry home whichever one the finger took.
        var held = LevelCreator.instance?.shapeSelector?.Held?.GetComponent<Shape>();
        if (held == null)
        {
            Finger.Release(from);
            yield return Wait.Seconds(PressHold);
            yield break;
        }
        yield return Wait.Seconds(PressHold);
        var to = HomeFingerPoint(held, cam);
        float t = 0;
        while (t < DragSeconds)
        {
            t += Time.DeltaTime;
            float k = Easing.Evaluate(Ease.InOutSine, MathF.Min(1, t / DragSeconds));
            Finger.MoveTo(Vector2.Lerp(from, to, k));
            yield return null;
        }
        float settle = 0;
        while (settle < SettleSeconds)
        {
            settle += Time.DeltaTime;
            Finger.MoveTo(to);
            yield return null;
        }
        Finger.Release(to);
        yield return null;
    }
}
