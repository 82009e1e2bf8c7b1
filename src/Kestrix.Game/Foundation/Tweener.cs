using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Tweening;

namespace Kestrix.Game.Foundation;

/// <summary>
/// Timed steps collected into sequences. The first step issued while no sequence is open opens one; every
/// further step joins it until <see cref="Sequence"/> closes it. A closed sequence starts by itself at the next
/// tween update. Callers write <c>Sequence(Delay(2.5), Complete(cb))</c>: the arguments run left to right and
/// each appends to the open sequence.
/// </summary>
public class Tweener : Base
{
    public const string ButtonAnimationId = "button.animation";

    /// <summary>Every sequence made here and not yet stopped, in creation order (finished ones until the next is made).</summary>
    public List<Sequence> sequences = new();

    /// <summary>The step made last.</summary>
    public Tween? tween;

    /// <summary>The sequence under construction, or null.</summary>
    public Sequence? sequence;

    protected Sequence Current()
    {
        if (sequence == null)
        {
            // Targeted at this component, so the sequence dies with it even when it was made while hidden.
            // Finished sequences go first, so an animation replayed for hours on one object keeps the list short.
            for (int i = sequences.Count - 1; i >= 0; i--)
                if (!sequences[i].IsActive) sequences.RemoveAt(i);
            sequence = Tweens.Sequence();
            sequence.SetTarget(this);
            sequences.Add(sequence);
        }
        return sequence;
    }

    /// <summary>Closes the open sequence and returns it (null when no step was issued since the last close).</summary>
    public virtual Sequence? Sequence(params object?[] steps)
    {
        var s = sequence;
        sequence = null;
        return s;
    }

    public virtual void StopTweens(bool reset, bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;
            var s = sequences[i];
            if (!reset && Equals(s.Id, ButtonAnimationId)) continue;
            s.Kill(complete);
            // A completion may have changed the list (a hide empties it), so remove by identity, not by index.
            sequences.Remove(s);
        }
        if (reset && sequences.Count > 0) Tweens.Kill(this, complete);
        sequences.Clear();
    }

    public virtual void StopTween(string name, bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;
            var s = sequences[i];
            if (s.Id is string id && string.Equals(id, name, StringComparison.Ordinal))
            {
                s.Kill(complete);
                sequences.Remove(s);
            }
        }
    }

    public virtual Sequence Delay(double time) => Current().AppendInterval((float)time);

    /// <summary>Sets the completion callback of the open sequence (a later call replaces it). Returns nothing (null).</summary>
    public virtual object? Complete(Action? callback)
    {
        Current().OnComplete(callback);
        return null;
    }

    public virtual object? Name(string name)
    {
        Current().SetId(name);
        return null;
    }

    public virtual object? Loops(int count, LoopType loopType)
    {
        Current().SetLoops(count, loopType);
        return null;
    }

    /// <summary>Runs the open sequence on unscaled time, so it plays on while game time is paused. Returns nothing (null).</summary>
    public virtual object? Unscaled()
    {
        Current().SetUpdate(true);
        return null;
    }

    /// <summary>Local position (the 3D anchored position of a UI element) to <paramref name="position"/>.</summary>
    public virtual Tween Move(double time, Vector3 position)
    {
        var t = RectTransform is { } rt ? rt.TweenAnchorPos3D(position, (float)time) : Transform.TweenLocalMove(position, (float)time);
        return Add(t);
    }

    /// <summary>Euler angles to <paramref name="euler"/>, local or world, the shortest way.</summary>
    public virtual Tween Rotate(double time, Vector3 euler, bool localRotate) =>
        Add(Transform.TweenRotate(euler, (float)time, localRotate));

    public virtual Tween Scale(double time, double s)
    {
        float f = (float)s;
        return Add(Transform.TweenScale(new Vector3(f, f, f), (float)time));
    }

    private Tween Add(Tween t)
    {
        t.SetTarget(this);
        tween = t;
        Current().Append(t);
        return t;
    }
}
