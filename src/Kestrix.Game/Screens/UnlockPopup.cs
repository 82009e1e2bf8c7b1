using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using static Kestrix.Game.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>
/// What the two announcements of something new share: their card, the play-for-a-video button as the main
/// one, and the let-it-go button as the way out, which appears only after a delay of each popup's own.
/// </summary>
public abstract class UnlockPopup : PopupBase
{
    public const float PictureSize = 380;

    public Foundation.Button buttonLoseIt = null!;
    public Foundation.Button buttonPlay = null!;

    public override Foundation.Button? MainButton => buttonPlay;
    public override Foundation.Button? WayOut => buttonLoseIt;

    /// <summary>Raised when the popup is let go, not when what it announces is played.</summary>
    public event Action? PopupClosed;

    /// <summary>Comes up with <paramref name="sprite"/> in its picture; the let-it-go button after <paramref name="loseItDelay"/> seconds.</summary>
    protected void Show(UiImage picture, Sprite? sprite, float loseItDelay)
    {
        picture.Sprite = sprite;
        // Hidden before the popup comes up, so it is never shown for a frame.
        buttonLoseIt.Deactivate();
        Activate();
        ShowLater(buttonLoseIt, loseItDelay);
    }

    /// <summary>Let go: the popup closes and says so.</summary>
    public void Hide()
    {
        PopupClosed?.Invoke();
        Deactivate();
    }

    public void OnButtonLoseItClicked() => Hide();

    /// <summary>
    /// A popup with a title, a picture, a line of text, the play-for-a-video button and, under it, a place for
    /// the let-it-go button that keeps its room while the button waits to appear.
    /// </summary>
    protected static T Build<T>(Transform root, string name, string title, string body, out UiImage picture) where T : UnlockPopup, new()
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
        popup.buttonPlay = card.Button("buttonPlay", TextKeys.UnlockPlayNow, Icons.Video, ButtonKind.Accent);
        popup.buttonPlay.GameObject.AddComponent<VideoButton>();
        var row = card.In(card.Row("LoseItRow").Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        popup.buttonLoseIt = row.Button("buttonLoseIt", TextKeys.UnlockLetItGo, null, ButtonKind.Neutral, Theme.SmallButtonWidth, Theme.ButtonHeightSmall);
        popup.buttonLoseIt.pointerClick.AddListener(popup.OnButtonLoseItClicked);
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Plays a rewarded video for <paramref name="placement"/> and, once it was watched, runs
    /// <paramref name="watched"/> (which reloads into the announced level). No video ready: the message says so.
    /// </summary>
    protected void PlayForVideo(string placement, Action watched)
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        ads.ShowRewardedAd(this, success =>
        {
            var analytics = AnalyticsManager.Instance;
            analytics.RewardedAdEvent(VideoAdAction.Show, placement);
            if (!success) return;
            watched();
            StopTweens(true, false);
            UIManager.Instance!.ReloadGame();
            analytics.RewardedAdEvent(VideoAdAction.RewardReceived, placement);
        });
    }
}
