using Kestrix.Engine.Tweening;

namespace Kestrix.Engine.Feedback;

/// <summary>One effect a <see cref="FeedbackPlayer"/> plays and stops.</summary>
public abstract class Feedback
{
    public abstract void Play(FeedbackPlayer player);
    public abstract void Stop(FeedbackPlayer player);
}
