using System.Collections;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Timing;
using Kestrix.Game.Play;

namespace Kestrix.Game.Soak;

/// <summary>
/// What the drivers do with the simulated finger, through the same input path a person's hand takes: where a
/// UI element or a shape is on screen, and taps and drags stepped a frame at a time inside a routine.
/// </summary>
public static class Gestures
{
    /// <summary>The screen point at the middle of a UI element.</summary>
    public static Vector2 Centre(Component element)
    {
        var (min, size) = element.RectTransform!.Rect;
        return Screen.CanvasToScreen(element.RectTransform.LocalToCanvas(min + size / 2));
    }

    /// <summary>The screen point of a world point, as <paramref name="cam"/> sees it.</summary>
    public static Vector2 OnScreen(Vector3 world, Camera cam)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on one of the shape's cubes.</summary>
    public static Vector2 GrabPoint(Shape shape, Camera cam) =>
        OnScreen(shape.shapeBlocks.Count > 0 ? shape.shapeBlocks[0].Transform.Position : shape.Transform.Position, cam);

    /// <summary>Where the finger must be for the held shape to snap onto its own cells.</summary>
    public static Vector2 HomeFingerPoint(Shape shape, Camera cam)
    {
        var creator = LevelCreator.Instance!;
        var home = creator.level != null ? creator.level.Transform.TransformPoint(new Vector3(shape.originPosition, 0)) : new Vector3(shape.originPosition, 0);
        return OnScreen(new Vector3(home.X, home.Y - shape.height * 0.5f - Shape.FingerLift, 0), cam);
    }

    /// <summary>The finger goes down at <paramref name="at"/>, stays <paramref name="holdSeconds"/> of real time and lets go; a frame passes after each change.</summary>
    public static IEnumerator Tap(Vector2 at, float holdSeconds)
    {
        Finger.Press(at);
        yield return null;
        yield return Wait.SecondsUnscaled(holdSeconds);
        Finger.Release(at);
        yield return null;
    }

    /// <summary>
    /// The finger goes down at <paramref name="from"/>, moves to <paramref name="to"/> a step a frame over
    /// <paramref name="moves"/> frames, rests there <paramref name="holdFrames"/> frames and lets go, unless
    /// <paramref name="letGo"/> is false (a picture taken while the finger is still down).
    /// </summary>
    public static IEnumerator Drag(Vector2 from, Vector2 to, int moves, int holdFrames, bool letGo = true)
    {
        Finger.Press(from);
        yield return null;
        for (int i = 1; i <= moves; i++)
        {
            Finger.MoveTo(Vector2.Lerp(from, to, i / (float)moves));
            yield return null;
        }
        for (int i = 0; i < holdFrames; i++)
        {
            Finger.MoveTo(to);
            yield return null;
        }
        if (letGo) Finger.Release(to);
    }
}
