/*
 * Fans one Play or Stop call out to the listed feedbacks in list order, handing itself to each so
 * an effect without its own target can use this component's transform.
 */
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Feedback;

/// <summary>Plays a list of feedbacks together and stops them together. Hidden or destroyed, it stops.</summary>
public sealed class FeedbackPlayer : Component
{
    public List<Feedback> Feedbacks { get; } = new();
    public bool IsPlaying { get; private set; }
    public bool PlayOnEnable { get; set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        // Stopping first lets PulseFeedback restore its rest scale before Play records it again.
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
