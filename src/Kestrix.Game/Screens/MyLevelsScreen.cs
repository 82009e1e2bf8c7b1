using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The player's own levels, made from pictures: play one, or delete it after a confirmation.</summary>
public sealed class MyLevelsScreen : ListScreen
{
    public Foundation.Text emptyText = null!;


    public static MyLevelsScreen Build(Transform root)
    {
        var screen = Build<MyLevelsScreen>(root, "myLevels", TextKeys.MyLevelsTitle);
        var controller = screen.list.GameObject.AddComponent<MyLevelsController>();
        controller.scroller = screen.list;
        controller.cellViewTemplate = MyLevelCellView.Template();
        controller.screen = screen;
        var ui = new GameUi(screen.mainContent.Transform);
        // Across the list's width, in the upper part where the first row would stand.
        screen.emptyText = ui.Body("emptyText", TextKeys.MyLevelsEmpty, Theme.OnColor)
            .Placed(AnchorPreset.Top, new Vector2(Canvas.ReferenceSize.X - 4 * Theme.SpaceXL, Theme.MyLevelsEmptyHeight), new Vector2(0, Theme.MyLevelsEmptyTop));
        screen.emptyText.Deactivate();
        return screen;
    }
}
