using Kestrix.Engine.Tweening;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The endless pulse that draws the eye to a rewarded-video button; on unscaled time.</summary>
public sealed class VideoButton : Node
{
    /// <summary>One cycle: a second's pause, then two beats of 0.2 s each.</summary>
    public const float CycleSeconds = 1.4f;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetScale(1);
        Sequence(Delay(1), Scale(0.1, 1.1).SetEase(Ease.OutSine), Scale(0.1, 1), Scale(0.1, 1.15).SetEase(Ease.OutSine), Scale(0.1, 1),
            Loops(-1, LoopType.Restart), Name("CTA"), Unscaled());
    }

    public void StopCTA() => StopTween("CTA", false);
}
