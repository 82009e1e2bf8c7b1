/*
 * Checks that keys do the work of the buttons on screen: Escape, Enter, H and S through the Key
 * helper, Tab through the Tab helper. Key waits, presses and steps one frame; Tab moves the ring,
 * and Ringed names the button it is drawn round. With a ring on screen Enter presses the ringed
 * button, without one it takes the main button of the popup or home screen in front, so the order
 * of keys in a test matters. The handler on the static Events is removed in finally, so it does
 * not outlast its test.
 */
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>Esc, Enter and H do what the buttons on screen do.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardTests
{
    /// <summary>
    /// Inside this class the bare name Key means this method wherever an expression is expected, so
    /// callers write the enum's values with their full namespace. The 0.3 s before the press keeps
    /// each key apart from the last.
    /// </summary>
    private static void Key(ScreensGame game, Key key)
    {
        game.Seconds(0.3f);
        Keyboard.Press(key);
        game.Step();
    }

    [Fact]
    public void EscOpensAndClosesTheSettingsDuringPlay()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.True(game.Shown(game.Ui.popupSettings));
        // The pause belongs to the popup that asked for it; once that is closed, nothing else may
        // still hold one.
        Assert.True(Time.IsPausedBy(game.Ui.popupSettings));
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.False(game.Shown(game.Ui.popupSettings));
        Assert.False(Time.IsPaused);
        Key(game, Kestrix.Engine.Input.Key.Enter); // no popup: nothing to press
        Assert.False(game.Shown(game.Ui.popupSettings));
    }

    [Theory]
    [InlineData(0, false, false)] // the first level hides the settings button and the hint button
    [InlineData(1, true, true)]   // the second level's lesson is done: its hint button comes by itself
    [InlineData(2, true, true)]
    public void EscFollowsTheSettingsButtonAndHFollowsTheHintButton(int currentLevel, bool settings, bool hintButton)
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: currentLevel);
        game.WaitForCountdown();
        int hints = 0;
        void OnHint() => hints++;
        Events.HintClicked += OnHint;
        try
        {
            Key(game, Kestrix.Engine.Input.Key.H); // the hint button is not there yet
            Assert.Equal(0, hints);
            // The count of placed blocks is checked too, so H cannot place a piece without raising
            // the event.
            Assert.Equal(0, game.Creator.placedBlockNum);
            game.Seconds(Kestrix.Game.Screens.Game.HintDelaySeconds);
            Assert.Equal(hintButton, game.Shown(game.Ui.gameScreen.buttonHint));
            Key(game, Kestrix.Engine.Input.Key.H);
            Assert.Equal(hintButton ? 1 : 0, hints);
            Key(game, Kestrix.Engine.Input.Key.H); // the first hint is still flying home: no second one
            Assert.Equal(hintButton ? 1 : 0, hints);
            game.Seconds(1f); // the flight
            // The flight is over by now, so it is the open popup and not a running hint that holds
            // H back. It is closed again below, or Escape would act on it instead of the settings.
            game.Ui.popupRate.Activate();
            Key(game, Kestrix.Engine.Input.Key.H);
            Assert.Equal(hintButton ? 1 : 0, hints);
            game.Ui.popupRate.Deactivate();
        }
        finally { Events.HintClicked -= OnHint; }
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.Equal(settings, game.Shown(game.Ui.popupSettings));
    }

    [Fact]
    public void OnTheTimeUpEnterBuysTimeAndEscNeverThrowsTheExtensionAway()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels());
        game.WaitForCountdown();
        game.RunOutOfTime();
        // Enter can start a video when one is ready, so one is supplied before each request. The
        // network's count adds up over the test: 1 after the first Enter, 2 after the second.
        game.VideoReady();
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
        // A video broken off leaves the popup up, which is what lets Escape be tried twice and a
        // second video be asked for.
        game.FinishVideo(watched: false);
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.False(LevelCreator.isRetry);
        game.Seconds(2f);
        Key(game, Kestrix.Engine.Input.Key.Escape); // with the restart button shown too
        Assert.False(LevelCreator.isRetry);
        Assert.True(game.Shown(game.Ui.popupTimeUp));
        game.VideoReady();
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.Equal(2, game.Network.Count("show Rewarded"));
        game.FinishVideo(watched: true);
        Assert.False(game.Shown(game.Ui.popupTimeUp));
        // Nothing was logged as a failure, as the watched video let the same run go on.
        Assert.Empty(game.Events("level_fail"));
    }

    [Fact]
    public void EscClosesTheGiftAndTheRateWhileEnterTakesTheirMainButton()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 3, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 0));
        game.Step(2);
        Assert.True(game.Shown(game.Ui.popupGift));
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.False(game.Shown(game.Ui.popupGift));
        game.WaitForCountdown();

        game.Ui.popupRate.Activate();
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.False(game.Shown(game.Ui.popupRate));
        // Opened adds up, so the empty list here proves that the single page below comes from
        // Enter.
        Assert.Empty(game.Pages.Opened);
        game.Ui.popupRate.Activate();
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.Single(game.Pages.Opened);
    }

    private static void Tab(ScreensGame game, bool back = false)
    {
        game.Seconds(0.05f);
        // Goes through the host, which takes the direction along with the key; back walks the ring
        // the other way.
        game.Host.PressKey(Kestrix.Engine.Input.Key.Tab, back);
    }

    private static string? Ringed(ScreensGame game)
    {
        var keys = game.Ui.GetComponent<Kestrix.Game.Screens.ScreenKeys>()!;
        var ring = keys.Focused;
        if (ring == null) return null;
        // The ring is drawn round the button it names.
        var drawn = ring.GetComponentInChildren<Kestrix.Game.Screens.FocusRing>();
        // Focused alone would pass with nothing drawn, so the ring must also be active and a
        // direct child of the button it names.
        Assert.True(drawn != null && drawn.GameObject.ActiveInHierarchy && drawn.Transform.Parent == ring.Transform, $"the ring is not on screen round {ring.GameObject.Name}");
        // The name switch would not tell one toggle from another, so the parent's name is given
        // instead.
        return ring.GameObject.Name == "switch" ? ring.Transform.Parent!.GameObject.Name : ring.GameObject.Name;
    }

    [Fact]
    public void TabRingsEveryButtonOfTheSettingsInTurnBothWaysAndEnterPressesTheRingedOne()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        Tab(game); // during play Tab chooses a shape, it rings no button
        Assert.Null(Ringed(game));
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.True(game.Shown(game.Ui.popupSettings));
        var order = new[] { "toggleSound", "toggleMusic", "toggleVibration", "toggleSymbols", "buttonLanguage", "buttonContinue", "buttonRestart", "buttonMain" };
        // Nine Tabs for eight buttons: the last one wraps from buttonMain to toggleSound.
        foreach (var name in order.Append(order[0]))
        {
            Tab(game);
            Assert.Equal(name, Ringed(game));
        }
        // Starts on toggleSound, so the first step back wraps to buttonMain and the eighth ends on
        // toggleSound again. Three Tabs from there pass toggleMusic and toggleVibration and reach
        // toggleSymbols.
        foreach (var name in order.Reverse())
        {
            Tab(game, back: true);
            Assert.Equal(name, Ringed(game));
        }
        // On to the symbols switch: Enter switches them as a tap would, stored, with the board marked.
        for (int i = 0; i < 3; i++) Tab(game);
        Assert.Equal("toggleSymbols", Ringed(game));
        Assert.False(ColourSymbols.IsOn);
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.True(ColourSymbols.IsOn);
        Assert.True(game.Ui.popupSettings.toggleSymbols.IsOn);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.SymbolsOnKey));
        Assert.True(game.Creator.boardCombine!.DecalsShown);
        Assert.True(game.Shown(game.Ui.popupSettings)); // a switch is no way out
        // The S key switches them too, and the switch follows.
        Key(game, Kestrix.Engine.Input.Key.S);
        Assert.False(ColourSymbols.IsOn);
        Assert.False(game.Ui.popupSettings.toggleSymbols.IsOn);
        // A click takes the ring away; Enter then takes the main button again.
        game.Host.Press(new System.Numerics.Vector2(5, 5));
        // The ring is looked for before the release: the press alone must take it away.
        game.Step();
        Assert.Null(Ringed(game));
        game.Host.Release(new System.Numerics.Vector2(5, 5));
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.False(game.Shown(game.Ui.popupSettings));
        Assert.Null(Ringed(game));
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void EnterOnTheRingedHomeButtonGoesHomeAndTheRingLeavesWithThePopup()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        Key(game, Kestrix.Engine.Input.Key.Escape);
        // With no ring yet, a step back starts at the end of the order.
        Tab(game, back: true);
        Assert.Equal("buttonMain", Ringed(game));
        int loads = SceneManager.LoadCount;
        Key(game, Kestrix.Engine.Input.Key.Enter);
        // ForcePlay decides whether a fresh scene goes straight into a level; false is what makes
        // this reload end on the home screen.
        Assert.False(LevelCreator.ForcePlay);
        game.WaitForReload(loads);
        Assert.True(game.Shown(game.Ui.homeScreen));
        Assert.Null(Ringed(game));
        Assert.False(Time.IsPaused);
    }

    [Theory]
    [InlineData("time-up")]
    [InlineData("failed")]
    [InlineData("gift")]
    [InlineData("rate")]
    public void TabKeepsTheRingOnTheTopmostPopup(string which)
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        game.VideoReady();
        Node popup = which switch
        {
            "time-up" => game.Ui.popupTimeUp,
            "failed" => game.Ui.popupFailed,
            "gift" => game.Ui.popupGift,
            _ => game.Ui.popupRate,
        };
        popup.Activate();
        game.Seconds(2.5f); // buttons that show late are out
        // Inactive buttons are left out by the search and those not interactable by the filter, so
        // what remains is what Tab must reach.
        var pressable = popup.GameObject.GetComponentsInChildren<Kestrix.Game.Foundation.Button>().Where(b => b.interactable).ToList();
        Assert.NotEmpty(pressable);
        var seen = new HashSet<Kestrix.Game.Foundation.Button>();
        // Two full rounds, six Tabs for three buttons, so a ring that strays off the popup when it
        // wraps is caught as well.
        for (int i = 0; i < 2 * pressable.Count; i++)
        {
            Tab(game);
            var ringed = game.Ui.GetComponent<Kestrix.Game.Screens.ScreenKeys>()!.Focused;
            Assert.NotNull(ringed);
            Assert.True(ringed.Transform.IsChildOf(popup.Transform), $"{ringed.GameObject.Name} is not on the {which} popup");
            Assert.True(ringed.interactable && ringed.GameObject.ActiveInHierarchy);
            Assert.NotNull(Ringed(game));
            seen.Add(ringed);
        }
        // Every button on it in turn, and nothing else.
        Assert.Equal(pressable.ToHashSet(), seen);
        // Closing it from under the ring takes the ring away.
        popup.Deactivate();
        // One frame passes before the ring is looked for, so Deactivate itself need not clear it.
        game.Step();
        Assert.Null(Ringed(game));
    }

    [Fact]
    public void OnTheHomeScreenTabRingsItsButtonsEnterTakesTheRingedOneAndEscComesBackFromTheList()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 3, forcePlay: false);
        game.Step(2);
        var ui = game.Ui;
        Assert.True(game.Shown(ui.homeScreen));
        var keys = ui.GetComponent<Kestrix.Game.Screens.ScreenKeys>()!;
        // Tab goes on until the wanted button is ringed, whatever the order; the limit of 12 stops
        // a ring that never gets there, and the assert after the loop then fails.
        for (int i = 0; i < 12 && keys.Focused != ui.homeScreen.challengeButton; i++)
        {
            Tab(game);
            Assert.True(keys.Focused!.Transform.IsChildOf(ui.homeScreen.Transform), $"{keys.Focused.GameObject.Name} is not on the home screen");
        }
        Assert.Equal("challengeButton", Ringed(game));
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.True(game.Shown(ui.challenges));
        Assert.False(game.Shown(ui.homeScreen));
        Assert.Null(game.Creator.level); // the ringed button, not Play
        Assert.Null(Ringed(game));
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.True(game.Shown(ui.homeScreen));
        // No ring: Enter plays, as before.
        Key(game, Kestrix.Engine.Input.Key.Enter);
        game.WaitForCountdown();
        Assert.True(game.Shown(ui.gameScreen));
    }
}
