using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Scene;

/// <summary>
/// The game scene's way out: the screen fades to the fader's colour on unscaled time (a paused game fades
/// too), then the scene loads again. The fresh scene fades back in by itself.
/// </summary>
public sealed class ReloadFeedback : Feedback
{
    public const float FadeSeconds = 0.2f;

    private Tween? _tween;

    public UiImage? Fader { get; set; }

    public override void Play(FeedbackPlayer player)
    {
        var fader = Fader;
        if (fader == null)
        {
            SceneManager.ReloadScene();
            return;
        }
        fader.GameObject.SetActive(true);
        fader.Color = fader.Color.WithAlpha(0);
        _tween = Tweens.To(() => fader.Color.a, a => fader.Color = fader.Color.WithAlpha(a), 1f, FadeSeconds)
            .SetUpdate(true).SetTarget(player).OnComplete(SceneManager.ReloadScene);
    }

    public override void Stop(FeedbackPlayer player)
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>A fresh scene starts dark and clears over the same time.</summary>
    public static void FadeIn(UiImage fader)
    {
        fader.GameObject.SetActive(true);
        fader.Color = fader.Color.WithAlpha(1);
        Tweens.To(() => fader.Color.a, a => fader.Color = fader.Color.WithAlpha(a), 0f, FadeSeconds)
            .SetUpdate(true).SetTarget(fader).OnComplete(() => fader.GameObject.SetActive(false));
    }
}
