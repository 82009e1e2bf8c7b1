using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// A list screen that is not built yet: its title, a card that says the list is still to come, and Back, which
/// hides it and shows the home screen as the finished list's Back does.
/// </summary>
internal static class ListPlaceholder
{
    public static T Build<T>(Transform root, string name, string title, string message) where T : Node, IListScreen, new()
    {
        var rt = ScreenLayout.Screen(root, name);
        var screen = rt.GameObject.AddComponent<T>();
        var ui = new GameUi(rt);
        Backdrop.Build(ui);
        var back = ui.IconButton("buttonBack", Icons.Back, ButtonKind.Neutral)
            .Placed(AnchorPreset.TopLeft, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(Theme.SpaceL, Theme.SpaceL));
        back.pointerClick.AddListener(screen.OnBackButtonClicked);
        screen.BackButton = back;
        var heading = ui.Label("Title", title, Theme.Title, Theme.OnColor, bold: true)
            .Placed(AnchorPreset.Top, new Vector2(Theme.PopupWidth, Theme.IconButtonSize), new Vector2(0, Theme.SpaceL));
        heading.GetComponent<UiText>()!.WordWrap = false;
        var card = ui.In(ui.Popup("Card"));
        card.Icon("Icon", Icons.Lock, Theme.IconButtonSize, Theme.InkSoft).Sized(Theme.IconButtonSize, Theme.IconButtonSize);
        card.Heading("Heading", "Coming soon");
        card.Body("Text", message, Theme.InkSoft);
        rt.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Back on a list: the list goes, the home screen comes back.</summary>
    public static void Back(Node list)
    {
        list.Deactivate();
        UIManager.instance?.homeScreen.Activate();
    }
}

/// <summary>What the home screen and the keyboard need of a list screen.</summary>
public interface IListScreen
{
    Foundation.Button BackButton { get; set; }
    void OnBackButtonClicked();
}
