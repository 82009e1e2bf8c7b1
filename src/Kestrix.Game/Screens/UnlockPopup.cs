using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;
using static Kestrix.Game.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>What the two announcements of something new share: their card and their play-for-a-video flow.</summary>
internal static class UnlockPopup
{
    public const float PictureSize = 380;

    /// <summary>
    /// A popup with a title, a picture, a line of text, the play-for-a-video button and, under it, a place for
    /// the let-it-go button that keeps its room while the button waits to appear.
    /// </summary>
    public static T Build<T>(Transform root, string name, string title, string body,
        out UiImage picture, out Foundation.Button play, out Foundation.Button loseIt) where T : PopupBase, new()
    {
        var (go, card) = ScreenLayout.Popup(root, name, title);
        var popup = go.AddComponent<T>();
        var frame = card.Kit.Node("PictureFrame").Sized(height: PictureSize + 2 * Theme.SpaceS);
        var back = card.In(frame).Panel("Backdrop", Theme.SurfaceAlt, Theme.RadiusMedium)
            .Placed(AnchorPreset.Center, new Vector2(PictureSize + 2 * Theme.SpaceS, PictureSize + 2 * Theme.SpaceS));
        back.BorderWidth = Theme.BorderWidth;
        back.BorderColor = Theme.Accent;
        picture = card.In(back).Image("picture", null).Placed(AnchorPreset.Center, new Vector2(PictureSize, PictureSize));
        picture.PreserveAspect = true;
        picture.CornerRadius = Theme.RadiusSmall;
        var star = card.In(frame).Icon("Star", Icons.Star, Theme.IconButtonSize, Theme.Accent)
            .Placed(AnchorPreset.Center, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(PictureSize / 2 + Theme.SpaceS, PictureSize / 2));
        star.RaycastTarget = false;
        card.Body("Text", body, Theme.InkSoft);
        play = card.Button("buttonPlay", TextKeys.UnlockPlayNow, Icons.Video, ButtonKind.Accent);
        play.GameObject.AddComponent<VideoButton>();
        var row = card.In(card.Row("LoseItRow").Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        loseIt = row.Button("buttonLoseIt", TextKeys.UnlockLetItGo, null, ButtonKind.Neutral, 420, Theme.ButtonHeightSmall);
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Plays a rewarded video for <paramref name="placement"/> and, once it was watched, runs
    /// <paramref name="watched"/> (which reloads into the announced level). No video ready: the message says so.
    /// </summary>
    public static void PlayForVideo(Node popup, string placement, Action watched)
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        ads.ShowRewardedAd(popup, success =>
        {
            var analytics = AnalyticsManager.Instance;
            analytics.RewardedAdEvent(VideoAdAction.Show, placement);
            if (!success) return;
            watched();
            popup.StopTweens(true, false);
            UIManager.Instance!.ReloadGame();
            analytics.RewardedAdEvent(VideoAdAction.RewardReceived, placement);
        });
    }
}
