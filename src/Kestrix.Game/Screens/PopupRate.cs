/*
 * Builds a rating card whose single button hands the store prefix joined with the application's
 * identifier to the platform's page opener, then closes the popup.
 */
using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Screens;

/// <summary>Asks the player to rate the game; its one button opens the game's store page.</summary>
public sealed class PopupRate : PopupBase
{
    /// <summary>
    /// The same button is exposed as the main one, so the Enter key in ScreenKeys presses it when
    /// no other button is ringed.
    /// </summary>
    public override Foundation.Button? MainButton => buttonRate;
    public override bool EscCloses => true;

    public const string StoreAddressPrefix = "market://details?id=";

    public Foundation.Button buttonRate = null!;

    public void OnButtonRateClicked()
    {
        PlatformServices.Pages.Open(StoreAddressPrefix + Application.Identifier);
        Deactivate();
    }

    public static PopupRate Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupRate", TextKeys.RateTitle);
        var popup = go.AddComponent<PopupRate>();
        var stars = card.In(card.Row("stars", Theme.SpaceS));
        // The five stars are plain icons with no listener: a press on them rates nothing, and only
        // the button below acts.
        for (int i = 1; i <= 5; i++) stars.Icon("star" + i, Icons.Star, Theme.IconButtonSize * 0.8f, Theme.Accent);
        card.Body("Text", TextKeys.RateBody);
        popup.buttonRate = card.Button("buttonRate", TextKeys.RateRate, Icons.Star, ButtonKind.Primary);
        popup.buttonRate.pointerClick.AddListener(popup.OnButtonRateClicked);
        // Built hidden, so the caller has to activate it when the player is to be asked.
        go.SetActive(false);
        return popup;
    }
}
