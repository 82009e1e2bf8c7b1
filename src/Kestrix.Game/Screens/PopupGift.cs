/*
 * Trades a rewarded video for hints while the caller waits on a callback. ShowPopup stores that
 * callback and shows the card; a successful video and the close button both end in ClosePopup,
 * which runs it, hides the card and tells the game screen to go on to its delayed hint. A failed
 * video leaves the popup open.
 */
using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Services;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>Free hints for a rewarded video, offered once a launch to a player with none left; the level waits for it.</summary>
public sealed class PopupGift : PopupBase
{
    public override Foundation.Button? MainButton => buttonGetIt;
    public override Foundation.Button? WayOut => buttonClose;

    public const int GiftHints = 5;

    private Action? PopupClosed;

    public event Action? Closed
    {
        add => PopupClosed += value;
        remove => PopupClosed -= value;
    }

    public Foundation.Button buttonGetIt = null!;
    public Foundation.Button buttonClose = null!;

    public void ShowPopup(Action? onClosed)
    {
        // Assigned, not added: the callback replaces any handler already subscribed through
        // Closed, so subscribe after this call.
        PopupClosed = onClosed;
        Activate();
    }

    public void OnGetItButtonClicked()
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        ads.ShowRewardedAd(this, success =>
        {
            if (!success) return;
            ClosePopup();
            // Added after ClosePopup, so the callback still sees the old stock: 0 during it, 5
            // afterwards.
            if (ApplicationManager.Instance is { } app) app.HintQty += GiftHints;
        });
    }

    public void ClosePopup()
    {
        // The field is emptied before the call, so each callback runs once even if it closes the
        // popup again or the popup is closed twice.
        var closed = PopupClosed;
        PopupClosed = null;
        closed?.Invoke();
        Deactivate();
        UIManager.Instance?.gameScreen.DelayShowHint();
    }

    public static PopupGift Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupGift", TextKeys.GiftTitle);
        var popup = go.AddComponent<PopupGift>();
        card.Icon("gift", Icons.Gift, Theme.IconButtonSize * 1.6f, Theme.Danger);
        card.Body("Text", TextKeys.GiftBody);
        popup.buttonGetIt = card.Button("buttonGetIt", TextKeys.GiftGetIt, Icons.Video, ButtonKind.Accent);
        popup.buttonGetIt.pointerClick.AddListener(popup.OnGetItButtonClicked);
        popup.buttonGetIt.GameObject.AddComponent<VideoButton>();
        popup.buttonClose = ScreenLayout.CloseButton(card, "buttonClose");
        popup.buttonClose.pointerClick.AddListener(popup.ClosePopup);
        go.SetActive(false);
        return popup;
    }
}
