using System.Numerics;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Feedback;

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
