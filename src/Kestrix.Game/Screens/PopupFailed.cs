using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>The extended time ran out too (normal and special runs): try again, or skip the level for a rewarded video.</summary>
public sealed class PopupFailed : PopupBase
{
    public override Foundation.Button? MainButton => buttonTryAgain;
    public override Foundation.Button? WayOut => buttonTryAgain;

    public Node blockAll = null!;

    public Foundation.Button buttonTryAgain = null!;
    public Foundation.Button buttonSkipLevel = null!;

    public void OnTryAgainClicked()
    {
        blockAll.Activate();
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        PopupTimeUp.ReportHintCount(LevelCreator.Instance);
        UIManager.Instance!.ReloadGame();
        PopupTimeUp.RetryInterstitial();
    }

    public void OnSkipLevelClicked()
    {
        RewardedVideo.Play(this, "skip_level", () =>
        {
            blockAll.Activate();
            // A level of one's own is left, not skipped past: the main sequence stays where it was.
            if (LevelManager.currentLevelMode == LevelMode.Normal && Data.Import.MyLevels.playing == null)
            {
                var template = LevelCreator.Instance?.levelTemplate;
                if (template != null && !template.IsUnlocked()) template.Unlock();
                LevelCreator.CurrentLevel += 1;
            }
            // A skipped special level stays unplayed; the player lands on the current normal level.
            LevelManager.currentLevelMode = LevelMode.Normal;
            Data.Import.MyLevels.playing = null;
            LevelCreator.ForcePlay = true;
            UIManager.Instance!.ReloadGame();
        });
    }

    public static PopupFailed Build(Transform root)
    {
        var (go, popup, card) = ScreenLayout.Popup<PopupFailed>(root, "popupFailed", TextKeys.FailedTitle, TextKeys.FailedBody);
        popup.buttonTryAgain = ScreenLayout.TryAgain(card, popup.OnTryAgainClicked);
        popup.buttonSkipLevel = ScreenLayout.SecondChoice(card, "buttonSkipLevel", TextKeys.SkipLevel, Icons.Video, ButtonKind.Accent, popup.OnSkipLevelClicked);
        popup.buttonSkipLevel.GameObject.AddComponent<VideoButton>();
        popup.blockAll = ScreenLayout.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }
}
