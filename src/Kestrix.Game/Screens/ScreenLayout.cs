using System.Numerics;
using Kestrix.Game.Data;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>The pieces every screen and popup of the game shares, built with the kit and the theme.</summary>
internal static class ScreenLayout
{
    /// <summary>A full-screen object for a screen.</summary>
    public static RectTransform Screen(Transform parent, string name)
    {
        var rt = new GameUi(parent).Kit.Node(name);
        rt.Stretch();
        rt.GameObject.AddComponent<UiLayer>();
        return rt;
    }

    /// <summary>
    /// A popup: a dim backdrop that takes every touch and a card in the middle that lists what is put in it,
    /// under its title; the card carries the shared entrance. Returns the popup's object and a builder for the card.
    /// </summary>
    public static (GameObject Root, GameUi Card) Popup(Transform parent, string name, string title)
    {
        var root = Screen(parent, name);
        var ui = new GameUi(root);
        ui.Dim();
        var card = ui.Popup("Panel");
        card.GameObject.AddComponent<Screens.Popup>();
        var inCard = ui.In(card);
        inCard.Title("Title", title);
        return (root.GameObject, inCard);
    }

    /// <summary>A popup as above with its component and, under the title, a line of text.</summary>
    public static (GameObject Root, T Popup, GameUi Card) Popup<T>(Transform parent, string name, string title, string body) where T : PopupBase, new()
    {
        var (go, card) = Popup(parent, name, title);
        var popup = go.AddComponent<T>();
        card.Body("Text", body);
        return (go, popup, card);
    }

    /// <summary>The main button of a popup after a failure: the level or challenge again.</summary>
    public static Foundation.Button TryAgain(GameUi card, Action onClick)
    {
        var button = card.Button("buttonTryAgain", TextKeys.TryAgain, Icons.Restart, ButtonKind.Primary);
        button.pointerClick.AddListener(onClick);
        return button;
    }

    /// <summary>A popup's smaller second choice, under its main button.</summary>
    public static Foundation.Button SecondChoice(GameUi card, string name, string text, string icon, ButtonKind kind, Action onClick)
    {
        var button = card.Button(name, text, icon, kind, height: Theme.ButtonHeightSmall);
        button.pointerClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round close button in the card's top right corner.</summary>
    public static Foundation.Button CloseButton(GameUi card, string name) =>
        card.IconButton(name, Icons.Close, ButtonKind.Neutral, Theme.ButtonHeightSmall)
            .Placed(AnchorPreset.TopRight, new Vector2(Theme.ButtonHeightSmall, Theme.ButtonHeightSmall), new Vector2(Theme.SpaceM, Theme.SpaceM));

    /// <summary>A transparent full-screen blocker, hidden, drawn over everything built before it.</summary>
    public static Foundation.Node Blocker(Transform parent, string name = "blockAll")
    {
        var image = new GameUi(parent).Kit.Blocker(name, new Color(0, 0, 0, 0));
        image.GameObject.SetActive(false);
        return image.GameObject.AddComponent<Foundation.Node>();
    }

    /// <summary>A dark rounded pill that is as wide as its text.</summary>
    public static Foundation.Text Pill(GameUi parent, string name, string text, float size, Color textColor)
    {
        var pill = parent.Panel(name + "Pill", Theme.Bar, Theme.RadiusLarge);
        var fit = pill.GameObject.AddComponent<HorizontalLayout>();
        fit.Padding = new Padding(Theme.SpaceL, Theme.SpaceS);
        fit.ChildAlignment = TextAnchor.MiddleCenter;
        fit.FitWidth = true;
        fit.FitHeight = true;
        pill.RaycastTarget = false;
        var label = parent.In(pill).Label(name, text, size, textColor, bold: true);
        label.GetComponent<UiText>()!.WordWrap = false;
        return label;
    }
}
