using System.Numerics;
using Kestrix.Ads;
using Kestrix.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>The extended time ran out too (normal and special runs): try again, or skip the level for a rewarded video.</summary>
public sealed class PopupFailed : Node
{
    public Node blockAll = null!;

    public Foundation.Button buttonTryAgain = null!;
    public Foundation.Button buttonSkipLevel = null!;

    public void OnTryAgainClicked()
    {
        blockAll.Activate();
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        PopupTimeUp.ReportHintCount(LevelCreator.instance);
        UIManager.instance!.ReloadGame();
        PopupTimeUp.RetryInterstitial();
    }

    public void OnSkipLevelClicked()
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady()) return;
        AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.Show, "skip_level");
        ads.ShowRewardedAd(success =>
        {
            if (!success) return;
            blockAll.Activate();
            if (LevelManager.currentLevelMode == LevelMode.Normal)
            {
                var template = LevelCreator.instance?.levelTemplate;
                if (template != null && !template.IsUnlocked()) template.Unlock();
                LevelCreator.CurrentLevel += 1;
            }
            // A skipped special level stays unplayed; the player lands on the current normal level.
            LevelManager.currentLevelMode = LevelMode.Normal;
            LevelCreator.ForcePlay = true;
            UIManager.instance!.ReloadGame();
            AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.RewardReceived, "skip_level");
        });
    }

    public static PopupFailed Build(Transform root)
    {
        var (go, card) = ScreenParts.PopupShell(root, "popupFailed", "Level failed", new Vector2(900, 900));
        var popup = go.AddComponent<PopupFailed>();
        ScreenParts.Label(card, "Text", "Out of time. Try again?", 52, new Vector2(800, 100), new Vector2(0, 180), ScreenParts.Ink);
        popup.buttonTryAgain = ScreenParts.Button(card, "buttonTryAgain", "Try again", new Vector2(640, 150), new Vector2(0, 0), ScreenParts.Go, () => popup.OnTryAgainClicked());
        popup.buttonSkipLevel = ScreenParts.Button(card, "buttonSkipLevel", "Skip level", new Vector2(560, 130), new Vector2(0, -190), ScreenParts.Calm, () => popup.OnSkipLevelClicked());
        popup.buttonSkipLevel.GameObject.AddComponent<VideoButton>();
        popup.blockAll = ScreenParts.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }
}
