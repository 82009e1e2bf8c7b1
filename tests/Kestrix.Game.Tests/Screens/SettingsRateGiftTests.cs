/*
 * Drives three popups by tapping their buttons in a running game and reads the outcome from the
 * scene, the stored preferences, the reported events and the opened pages. Each test builds its
 * own ScreensGame, which starts at a chosen level with preferences or navigation set up
 * beforehand, and then moves time on by steps or seconds. Time, Prefs, LevelCreator and
 * LevelManager are static, so the tests share one xUnit collection, which keeps them from running
 * in parallel. Tests that reload the scene read SceneManager.LoadCount before the action that
 * causes the reload and pass it to WaitForReload.
 */
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The settings popup with its switches, the rate popup and the gift popup, on the real scene.</summary>
[Collection(GameCollection.Name)]
public sealed class SettingsRateGiftTests
{
    /// <summary>
    /// Built anew on each call: ten levels, "pair0" to "pair9", so a zero-based currentLevel of 2
    /// plays "pair2".
    /// </summary>
    private static LevelTemplate[] Levels() => TimeUpAndFailureTests.MainLevels();

    [Fact]
    public void SettingsPauseTheCountdownAndTheConnectivityCheckButNotTheEntrance()
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Seconds(1f);
        // The network goes away before the popup opens, so a check that still ran under the pause
        // would show itself by opening popupCheckInternet.
        game.Net.Reachability = NetworkReachability.NotReachable;
        game.Tap(game.Ui.gameScreen.buttonSettings);
        var popup = game.Ui.popupSettings;
        var card = popup.GetComponentInChildren<Popup>()!;
        Assert.True(Time.IsPausedBy(game.Ui.popupSettings));
        // Read while the pause already holds, so later readings can be compared with it exactly.
        float left = game.Creator.countTime!.CurrentValue;
        Assert.True(card.Transform.LocalScale.X < 1f, "the entrance has just begun");
        game.Seconds(Popup.EntranceSeconds + 0.05f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3); // played to its end on unscaled time

        game.Seconds(12f); // two connectivity checks would have come
        Assert.Equal(left, game.Creator.countTime.CurrentValue);
        Assert.False(game.Shown(game.Ui.popupCheckInternet));

        game.Tap(popup.buttonContinue);
        Assert.False(game.Shown(popup));
        Assert.False(Time.IsPaused);
        Assert.Equal(left, game.Creator.countTime.CurrentValue, 2); // resumes where it stopped
        // Once play resumes, 5.1 seconds are enough for one connectivity check to find the network
        // gone, and the countdown must have lost more than 4.9 of them.
        game.Seconds(5.1f);
        Assert.True(game.Shown(game.Ui.popupCheckInternet));
        Assert.True(game.Creator.countTime.CurrentValue < left - 4.9f);
    }

    public static IEnumerable<object[]> Switches() => new[]
    {
        new object[] { StoredKeys.SoundOnKey },
        new object[] { StoredKeys.MusicOnKey },
        new object[] { StoredKeys.VibrateOnKey },
        new object[] { StoredKeys.SymbolsOnKey },
    };

    /// <summary>
    /// The vibration key has no arm of its own and reaches its toggle through the default. A new
    /// key added to Switches without an arm here would silently test the vibration toggle.
    /// </summary>
    private static ToggleSetting ToggleOf(PopupSettings p, string key) => key switch
    {
        StoredKeys.SoundOnKey => p.toggleSound,
        StoredKeys.MusicOnKey => p.toggleMusic,
        StoredKeys.SymbolsOnKey => p.toggleSymbols,
        _ => p.toggleVibration,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchFlipsAndStoresItsStateAndTwoReadsAsOff(string key)
    {
        // The value 2 is stored before the game starts, to show that a number other than 0 and 1
        // reads as off. The first tap must then store 1, not 3 or 0.
        using var game = new ScreensGame(Levels(), currentLevel: 2, prefs: () => Prefs.SetInt(key, 2));
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        game.Step();
        var toggle = ToggleOf(game.Ui.popupSettings, key);
        Assert.False(toggle.IsOn);
        var knob = toggle.GetComponentInChildren<Kestrix.Game.Foundation.Button>()!;
        game.Tap(knob);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, Prefs.GetInt(key, -1));
        game.Tap(knob);
        Assert.False(toggle.IsOn);
        Assert.Equal(0, Prefs.GetInt(key, -1));
        // Prefs.GetInt shows only the value in memory; this reads the file in the game's data
        // directory to prove that the tap also wrote it out.
        Assert.Contains($"\"{key}\": 0", GameHarness.ReadPrefsFile(game.DataDir), StringComparison.Ordinal);
        game.Tap(knob);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void RestartFromTheSettingsPlaysTheSameLevelAgainAsARetryWithoutAFailure()
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        int loads = SceneManager.LoadCount;
        game.Tap(game.Ui.popupSettings.buttonRestart);
        // Both flags are checked before the reload: isRetry is what the next start reports as
        // level_retry, and ForcePlay makes it open the level instead of the home screen.
        Assert.True(LevelCreator.isRetry && LevelCreator.ForcePlay);
        Assert.False(Time.IsPaused);
        Assert.True(game.Shown(game.Ui.popupSettings.blockAll));
        game.WaitForReload(loads);
        Assert.Equal("pair2", game.Creator.levelTemplate!.name);
        // The event counts levels from one, so index 2 is reported as level 3, while the level
        // name keeps the index.
        Assert.Equal(new[] { "level_retry {level=3:Int32}" }, game.Events("level_retry"));
        Assert.Empty(game.Events("level_fail"));
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void MainFromTheSettingsOfASpecialLevelGoesHomeAndKeepsTheMode()
    {
        var levels = Levels();
        // The navigation callback puts the game in special mode with the sixth level as its data,
        // whereas currentLevel stays the index of the normal progress.
        using var game = new ScreensGame(levels, currentLevel: 2, navigation: () =>
        {
            LevelManager.currentLevelMode = LevelMode.Special;
            LevelManager.currentSpecialLevelData = levels[5];
        });
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        int loads = SceneManager.LoadCount;
        game.Tap(game.Ui.popupSettings.buttonMain);
        // With ForcePlay off the reload ends on the home screen and creates no level, which is
        // what the assertions after it look for.
        Assert.False(LevelCreator.ForcePlay);
        Assert.False(Time.IsPaused);
        game.WaitForReload(loads);
        Assert.Null(game.Creator.level);
        Assert.True(game.Shown(game.Ui.homeScreen));
        Assert.False(game.Shown(game.Ui.gameScreen));
        Assert.Equal(LevelMode.Special, LevelManager.currentLevelMode);
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void RateOpensTheStorePageOfTheGameAndCloses()
    {
        // No currentLevel is given and no tap leads to the popup: after one step the test
        // activates it directly.
        using var game = new ScreensGame(Levels());
        game.Step();
        game.Ui.popupRate.Activate();
        game.Tap(game.Ui.popupRate.buttonRate);
        Assert.Equal(new[] { "market://details?id=" + Application.Identifier }, game.Pages.Opened);
        Assert.False(game.Shown(game.Ui.popupRate));
    }

    /// <summary>
    /// Both rows first go through a tap without a video and a video closed early. Only then do they
    /// part: a watched video ends with 5 hints, the close button with 0.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void TheGiftGivesFiveHintsForAVideoOrClosesAndEitherWayTheLevelStarts(bool watch, int stock)
    {
        // The stored hint quantity of 0 is what brings the gift up at the start of this level.
        using var game = new ScreensGame(Levels(), currentLevel: 3, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 0));
        game.Step(2);
        var gift = game.Ui.popupGift;
        Assert.True(game.Shown(gift));
        // Three seconds pass to show that the open gift holds the level back: no countdown, and
        // the shapes stay inactive until the popup is gone.
        game.Seconds(3f);
        Assert.False(game.Creator.IsStartCountdown);
        Assert.All(game.Creator.shapes, s => Assert.False(s.GameObject.ActiveSelf));

        game.Tap(gift.buttonGetIt); // no video ready: nothing
        game.VideoReady();
        game.Tap(gift.buttonGetIt);
        game.FinishVideo(watched: false); // not watched: still open, no hints
        Assert.True(game.Shown(gift));
        Assert.Equal(0, StoredKeys.HintQty.Value);

        if (watch)
        {
            game.VideoReady();
            game.Tap(gift.buttonGetIt);
            game.FinishVideo(watched: true);
        }
        else game.Tap(gift.buttonClose);
        Assert.False(game.Shown(gift));
        Assert.Equal(stock, StoredKeys.HintQty.Value);
        Assert.Empty(game.Events("rewarded_ad_showed")); // the gift's video reports no placement
        Assert.Empty(game.Events("rewarded_ad_received"));
        Assert.Equal(stock.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.gameScreen.hintText.Shown);
        game.WaitForCountdown();
        Assert.All(game.Creator.shapes, s => Assert.True(s.GameObject.ActiveSelf));

        // Another level in the same launch with the stock still empty: no second gift.
        Kestrix.Game.Services.ApplicationManager.Instance!.HintQty = 0;
        int loads = SceneManager.LoadCount;
        // Without this flag the reload would end on the home screen, and the missing gift would
        // prove nothing about starting a level.
        LevelCreator.ForcePlay = true;
        game.Ui.ReloadGame();
        game.WaitForReload(loads);
        Assert.False(game.Shown(game.Ui.popupGift));
        // The countdown starting without any tap confirms that nothing holds this level back.
        game.WaitForCountdown();
    }
}
