/*
 * Fades a message in, holds it and fades it out through one tween sequence on a CanvasGroup, then
 * deactivates the player's object. Group must be set before Play, which otherwise does nothing;
 * Play keeps the sequence so that Stop can kill it.
 */
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Scene;

/// <summary>A message's clip: it fades in, stays a moment, fades out and hides its object. Unscaled time.</summary>
public sealed class MessageClipFeedback : Feedback
{
    public const float InSeconds = 0.15f, HoldSeconds = 1.3f, OutSeconds = 0.4f;
    /// <summary>
    /// Total run time: 0.15 + 1.3 + 0.4 = 1.85 seconds.
    /// </summary>
    public const float Length = InSeconds + HoldSeconds + OutSeconds;

    private Sequence? _clip;

    public CanvasGroup? Group { get; set; }

    public override void Play(FeedbackPlayer player)
    {
        var group = Group;
        if (group == null) return;
        group.Alpha = 0;
        var go = player.GameObject;
        _clip = Tweens.Sequence();
        _clip.Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, InSeconds))
            .AppendInterval(HoldSeconds)
            .Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, OutSeconds));
        // The object hidden at the end is the player's own, which need not be the one holding
        // Group.
        _clip.SetUpdate(true).SetTarget(player).OnComplete(() => go.SetActive(false));
    }

    public override void Stop(FeedbackPlayer player)
    {
        _clip?.Kill();
        _clip = null;
    }
}
