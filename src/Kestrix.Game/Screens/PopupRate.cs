using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Screens;

/// <summary>Asks the player to rate the game; its one button opens the game's store page.</summary>
public sealed class PopupRate : Node
{
    public const string StoreAddressPrefix = "market://details?id=";

    public Foundation.Button buttonRate = null!;

    public void OnButtonRateClicked()
    {
        PlatformServices.Pages.Open(StoreAddressPrefix + Application.Identifier);
        Deactivate();
    }

    public static PopupRate Build(Transform root)
    {
        var (go, card) = ScreenParts.PopupShell(root, "popupRate", "Enjoying the game?", new Vector2(900, 800));
        var popup = go.AddComponent<PopupRate>();
        ScreenParts.Label(card, "Text", "★★★★★", 96, new Vector2(800, 140), new Vector2(0, 120), ScreenParts.Warm);
        popup.buttonRate = ScreenParts.Button(card, "buttonRate", "Rate", new Vector2(560, 150), new Vector2(0, -150), ScreenParts.Go, () => popup.OnButtonRateClicked());
        go.SetActive(false);
        return popup;
    }
}
