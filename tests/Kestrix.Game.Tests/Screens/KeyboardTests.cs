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
        Assert.True(Time.IsPausedBy(game.Ui.popupSettings));
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.False(game.Shown(game.Ui.popupSettings));
        Assert.False(Time.IsPaused);
        Key(game, Kestrix.Engine.Input.Key.Enter); // no popup: nothing to press
        Assert.False(game.Shown(game.Ui.popupSettings));
    }

    [Theory]
    [InlineData(0, false)] // the first level hides the settings button
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void EscFollowsTheSettingsButtonAndHAsksForAHintUnlessAPopupCoversTheBoard(int currentLevel, bool settings)
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: currentLevel);
        game.WaitForCountdown();
        game.Seconds(1f);
        int hints = 0;
        void OnHint() => hints++;
        Events.HintClicked += OnHint;
        try
        {
            Key(game, Kestrix.Engine.Input.Key.H);
            Assert.Equal(1, hints);
            game.Seconds(1f); // the flight
            game.Ui.popupRate.Activate();
            Key(game, Kestrix.Engine.Input.Key.H);
            Assert.Equal(1, hints);
            game.Ui.popupRate.Deactivate();
        }
        finally { Events.HintClicked -= OnHint; }
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.Equal(settings, game.Shown(game.Ui.popupSettings));
    }

    [Fact]
    public void OnTheTimeUpEnterBuysTimeAndEscGivesUpOnceItsButtonIsThere()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels());
        game.WaitForCountdown();
        game.RunOutOfTime();
        game.VideoReady();
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
        game.FinishVideo(watched: false);
        Key(game, Kestrix.Engine.Input.Key.Escape); // give-up is not shown yet
        Assert.False(LevelCreator.isRetry);
        game.Seconds(2f);
        Key(game, Kestrix.Engine.Input.Key.Escape);
        Assert.True(LevelCreator.isRetry && LevelCreator.ForcePlay);
        Keyboard.Press(Kestrix.Engine.Input.Key.Escape); // the reload has begun: keys wait for the fresh scene
        game.Step();
        Assert.Single(game.Events("level_fail"));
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
        Assert.Empty(game.Pages.Opened);
        game.Ui.popupRate.Activate();
        Key(game, Kestrix.Engine.Input.Key.Enter);
        Assert.Single(game.Pages.Opened);
    }
}
