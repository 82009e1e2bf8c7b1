using Kestrix.Engine.Feedback;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>A short message; its clip brings it in and takes it away again.</summary>
public sealed class UiMessage : Node
{
    public FeedbackPlayer animation = null!;

    public void ShowMessage()
    {
        Activate();
        animation.Stop();
        animation.Play();
    }
}
