using Kestrix.Engine.Tweening;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// The entrance every popup panel shares: each time the panel is shown it grows from nothing with a small
/// overshoot, on unscaled time, so it also plays while the game is paused.
/// </summary>
public sealed class Popup : Node
{
    public const float EntranceSeconds = 0.25f;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetScale(0);
        StopTween("show", false);
        Sequence(Scale(EntranceSeconds, 1).SetEase(Ease.OutBack), Name("show"), Unscaled());
    }
}
