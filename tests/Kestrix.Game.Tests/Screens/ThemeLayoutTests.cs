using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>
/// Key rectangles of the screens built from the theme's numbers (the home screen's column, the settings
/// switches), in canvas units from the top left, as a player has always seen them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ThemeLayoutTests
{
    /// <summary>The shown element at this path, in canvas units: x, y, width, height.</summary>
    private static float[] Rect(string path)
    {
        var e = LayoutDump.Collect().Single(e => e.Path == path && e.Visible);
        float k = Screen.Width / Canvas.ReferenceSize.X;
        return new[] { e.Rect.X / k, e.Rect.Y / k, e.Rect.Z / k, e.Rect.W / k };
    }

    private static void AssertAt(string path, float x, float y, float width, float height)
    {
        var r = Rect(path);
        float[] want = { x, y, width, height };
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(r[i] - want[i]) <= 0.5f, $"{path}: [{string.Join(", ", r)}], expected [{string.Join(", ", want)}]");
    }

    [Fact]
    public void TheHomeColumnPutsTheLogoTheStripAndTheButtonsWhereTheyStood()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2, forcePlay: false);
        game.Step(2);
        Assert.True(game.Shown(game.Ui.homeScreen));
        const string home = "UIManager/homeScreen/";
        // The logo under the top margin, the plate of the strip 80 above the middle, the buttons on the bottom margin.
        AssertAt(home + "Logo/Title", 268, 220, 544, 191.1f);
        AssertAt(home + "Logo/Tagline", 217.5f, 419.1f, 645, 55);
        AssertAt(home + "Progress/Strip", 30, 717, 1020, 326);
        AssertAt(home + "Buttons/PlayRow/playButton", 210, 1230, 660, 180);
        AssertAt(home + "Buttons/ListRow/collectionButton", 76, 1450, 420, 112);
        AssertAt(home + "Buttons/ListRow/challengeButton", 524, 1450, 480, 112);
        AssertAt(home + "Buttons/MyLevelsRow/myLevelsButton", 240, 1602, 600, 112);
    }

    [Fact]
    public void TheSettingsSwitchesShowTheirStateWithTheKnobInTheSamePlace()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        game.Seconds(Popup.EntranceSeconds + 0.05f);
        const string row = "UIManager/popupSettings/Panel/";
        // Sound is on: its cover and the knob at the right. Symbols is off: the bare track and the knob at the left.
        AssertAt(row + "toggleSound/switch", 748, 567.8f, 168, 88);
        AssertAt(row + "toggleSound/switch/On", 748, 567.8f, 168, 88);
        AssertAt(row + "toggleSound/switch/On/KnobOn", 834, 573.8f, 76, 76);
        AssertAt(row + "toggleSymbols/switch", 748, 963.8f, 168, 88);
        AssertAt(row + "toggleSymbols/switch/KnobOff", 754, 969.8f, 76, 76);
        Assert.DoesNotContain(LayoutDump.Collect(), e => e.Path == row + "toggleSymbols/switch/On" && e.Visible);
    }
}
