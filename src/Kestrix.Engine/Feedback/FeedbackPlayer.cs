using System.Numerics;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Feedback;

/// <summary>One effect a <see cref="FeedbackPlayer"/> plays and stops.</summary>
public abstract class Feedback
{
    public abstract void Play(FeedbackPlayer player);
    public abstract void Stop(FeedbackPlayer player);
}

/// <summary>Plays a list of feedbacks together and stops them together. Hidden or destroyed, it stops.</summary>
public sealed class FeedbackPlayer : Component
{
    public List<Feedback> Feedbacks { get; } = new();
    public bool IsPlaying { get; private set; }
    public bool PlayOnEnable { get; set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        if (IsPlaying) StopAll();
        IsPlaying = true;
        PlayCount++;
        for (int i = 0; i < Feedbacks.Count; i++) Feedbacks[i].Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        StopAll();
    }

    private void StopAll()
    {
        IsPlaying = false;
        for (int i = 0; i < Feedbacks.Count; i++) Feedbacks[i].Stop(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Breathes a transform's scale in and out until stopped, then puts the scale back.</summary>
public sealed class PulseFeedback : Feedback
{
    private Tween? _tween;
    private Vector3 _restScale;

    public Transform? Target { get; set; }
    /// <summary>Extra scale at the peak (0.08 = 8 %).</summary>
    public float Amount { get; set; } = 0.08f;
    /// <summary>Seconds from rest to peak.</summary>
    public float HalfPeriod { get; set; } = 0.35f;

    public override void Play(FeedbackPlayer player)
    {
        var t = Target ?? player.Transform;
        _restScale = t.LocalScale;
        _tween = t.TweenScale(_restScale * (1 + Amount), HalfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(player);
    }

    public override void Stop(FeedbackPlayer player)
    {
        if (_tween == null) return;
        _tween.Kill();
        _tween = null;
        var t = Target ?? player.Transform;
        if (t.GameObject) t.LocalScale = _restScale;
    }
}

/// <summary>Shows an object while playing.</summary>
public sealed class ActivateFeedback : Feedback
{
    public GameObject? Target { get; set; }

    public override void Play(FeedbackPlayer player) => Target?.SetActive(true);

    public override void Stop(FeedbackPlayer player)
    {
        if (Target) Target!.SetActive(false);
    }
}
