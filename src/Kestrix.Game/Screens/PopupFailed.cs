/*
 * Ends a run whose extended time is gone, either by replaying the level or by skipping it after a
 * rewarded video. Both paths raise blockAll, set the static state of LevelCreator and
 * LevelManager, and then ask UIManager for a reload. A skip changes nothing until the ad reports
 * success, so an unready or unfinished video leaves the popup open for another choice.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Game.Analytics.AnalyticsManager;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>The extended time ran out too (normal and special runs): try again, or skip the level for a rewarded video.</summary>
public sealed class PopupFailed : PopupBase
{
    public override Foundation.Button? MainButton => buttonTryAgain;
    /// <summary>
    /// Same button as MainButton: Esc retries just as Enter does, since this popup has no plain
    /// close.
    /// </summary>
    public override Foundation.Button? WayOut => buttonTryAgain;

    public Node blockAll = null!;

    public Foundation.Button buttonTryAgain = null!;
    public Foundation.Button buttonSkipLevel = null!;

    public void OnTryAgainClicked()
    {
        blockAll.Activate();
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        // Reported from the current LevelCreator, ahead of the reload that replaces the run.
        PopupTimeUp.ReportHintCount(LevelCreator.Instance);
        UIManager.Instance!.ReloadGame();
        PopupTimeUp.RetryInterstitial();
    }

    public void OnSkipLevelClicked()
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.Show, "skip_level");
        ads.ShowRewardedAd(this, success =>
        {
            if (!success) return;
            blockAll.Activate();
            // A level of one's own is left, not skipped past: the main sequence stays where it was.
            if (LevelManager.currentLevelMode == LevelMode.Normal && Data.Import.MyLevels.playing == null)
            {
                // Only a main-sequence level moves the player on: skipping at CurrentLevel 12
                // unlocks that level's template if it is still locked and makes CurrentLevel 13. A
                // special level or one of the player's own leaves the number at 12.
                var template = LevelCreator.Instance?.levelTemplate;
                if (template != null && !template.IsUnlocked()) template.Unlock();
                LevelCreator.CurrentLevel += 1;
            }
            // A skipped special level stays unplayed; the player lands on the current normal level.
            LevelManager.currentLevelMode = LevelMode.Normal;
            // Cleared so that the forced play below goes to the main sequence instead of the
            // player's own level again.
            Data.Import.MyLevels.playing = null;
            LevelCreator.ForcePlay = true;
            UIManager.Instance!.ReloadGame();
            AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.RewardReceived, "skip_level");
        });
    }

    public static PopupFailed Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupFailed", TextKeys.FailedTitle);
        var popup = go.AddComponent<PopupFailed>();
        card.Body("Text", TextKeys.FailedBody);
        popup.buttonTryAgain = card.Button("buttonTryAgain", TextKeys.TryAgain, Icons.Restart, ButtonKind.Primary);
        popup.buttonTryAgain.pointerClick.AddListener(popup.OnTryAgainClicked);
        popup.buttonSkipLevel = card.Button("buttonSkipLevel", TextKeys.SkipLevel, Icons.Video, ButtonKind.Accent, height: Theme.ButtonHeightSmall);
        popup.buttonSkipLevel.pointerClick.AddListener(popup.OnSkipLevelClicked);
        popup.buttonSkipLevel.GameObject.AddComponent<VideoButton>();
        popup.blockAll = ScreenLayout.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }
}
