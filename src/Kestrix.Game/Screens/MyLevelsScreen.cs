using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>The player's own levels, made from pictures: play one, or delete it after a confirmation.</summary>
public sealed class MyLevelsScreen : ListScreen
{
    public Foundation.Text emptyText = null!;


    public override void OnBackButtonClicked() => BackHome();

    public override void OnPreviewBackButtonClicked()
    {
        ClosePreviewPanel();
        ShowList();
    }

    public static MyLevelsScreen Build(Transform root)
    {
        var screen = Build<MyLevelsScreen>(root, "myLevels", TextKeys.MyLevelsTitle);
        var controller = screen.list.GameObject.AddComponent<MyLevelsController>();
        controller.scroller = screen.list;
        controller.cellViewTemplate = MyLevelCellView.Template();
        controller.screen = screen;
        var ui = new GameUi(screen.mainContent.Transform);
        screen.emptyText = ui.Body("emptyText", TextKeys.MyLevelsEmpty, Theme.OnColor);
        screen.emptyText.Deactivate();
        return screen;
    }
}
