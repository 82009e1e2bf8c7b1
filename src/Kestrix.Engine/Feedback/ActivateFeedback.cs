/*
 * Activates Target on Play and deactivates it on Stop.
 */
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Feedback;

/// <summary>Shows an object while playing.</summary>
public sealed class ActivateFeedback : Feedback
{
    public GameObject? Target { get; set; }

    public override void Play(FeedbackPlayer player) => Target?.SetActive(true);

    public override void Stop(FeedbackPlayer player)
    {
        // The bool conversion is also false for a destroyed Target, so Stop skips it.
        if (Target) Target!.SetActive(false);
    }
}
