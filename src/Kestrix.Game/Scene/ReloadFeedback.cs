using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Tweening;

namespace Kestrix.Game.Scene;

/// <summary>
/// The game scene's way out: the screen fader veils the window on unscaled time (a paused game fades too),
/// then the scene loads again; the fader clears over the fresh scene by itself.
/// </summary>
public sealed class ReloadFeedback : Feedback
{
    private Tween? _wait;

    /// <summary>Seconds from the request to the reload: the fader's own fade.</summary>
    public static float FadeSeconds => AppObjects.Fader?.Duration ?? 0;

    public override void Play(FeedbackPlayer player)
    {
        var fader = AppObjects.Fader;
        if (fader == null)
        {
            SceneManager.ReloadScene();
            return;
        }
        fader.FadeIn();
        _wait = Tweens.Sequence().AppendInterval(fader.Duration).SetUpdate(true).SetTarget(player).OnComplete(SceneManager.ReloadScene);
    }

    public override void Stop(FeedbackPlayer player)
    {
        _wait?.Kill();
        _wait = null;
    }
}
