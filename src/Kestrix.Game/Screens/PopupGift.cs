using System.Numerics;
using Kestrix.Ads;
using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>Free hints for a rewarded video, offered once a launch to a player with none left; the level waits for it.</summary>
public sealed class PopupGift : Node
{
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
        PopupClosed = onClosed;
        Activate();
    }

    public void OnGetItButtonClicked()
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady()) return;
        ads.ShowRewardedAd(success =>
        {
            if (!success) return;
            ClosePopup();
            PendingManagers.HintQty += GiftHints;
        });
    }

    public void ClosePopup()
    {
        var closed = PopupClosed;
        PopupClosed = null;
        closed?.Invoke();
        Deactivate();
        UIManager.instance?.gameScreen.DelayShowHint();
    }

    public static PopupGift Build(Transform root)
    {
        var (go, card) = ScreenParts.PopupShell(root, "popupGift", "A gift for you", new Vector2(900, 1000));
        var popup = go.AddComponent<PopupGift>();
        ScreenParts.Label(card, "Text", "5 free hints", 64, new Vector2(800, 110), new Vector2(0, 170), ScreenParts.Ink);
        popup.buttonGetIt = ScreenParts.Button(card, "buttonGetIt", "Get it  (video)", new Vector2(640, 150), new Vector2(0, -60), ScreenParts.Go, () => popup.OnGetItButtonClicked());
        popup.buttonGetIt.GameObject.AddComponent<VideoButton>();
        popup.buttonClose = ScreenParts.Button(card, "buttonClose", "No, thanks", new Vector2(420, 110), new Vector2(0, -250), ScreenParts.Muted, () => popup.ClosePopup());
        go.SetActive(false);
        return popup;
    }
}
