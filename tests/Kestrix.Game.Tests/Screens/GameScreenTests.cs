/*
 * Runs the in-level screen inside a ScreensGame and checks what it shows as simulated time passes.
 * A test passes level templates, a zero-based level index and callbacks that set stored values or
 * static navigation state, lets the scene come up, then reads nodes and shown texts. Step and
 * Seconds move the time, so a delay can be checked just before and just after its limit. Events
 * and LevelManager are static and shared by the tests, and xUnit runs the tests of one collection
 * one after another.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The screen over the board: title, time, hint button with its badges, delay and pulse, settings button.</summary>
[Collection(GameCollection.Name)]
public sealed class GameScreenTests
{
    /// <summary>
    /// ToArray runs the lazy Select once, on the spot, so the time is written into the templates
    /// themselves before a game reads them.
    /// </summary>
    private static LevelTemplate[] Levels(float time = 45) => TimeUpAndFailureTests.MainLevels().Select(l => { l.time = time; return l; }).ToArray();

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)] // its lesson done (the harness marks it), the second level needs no lesson to show it
    [InlineData(2, true, true)]
    [InlineData(6, true, true)]
    public void HintButtonComesFiveSecondsInFromTheSecondLevelAndSettingsFromTheSecond(int currentLevel, bool hintLater, bool settings)
    {
        using var game = new ScreensGame(Levels(), currentLevel: currentLevel);
        game.Step(2);
        var screen = game.Ui.gameScreen;
        Assert.True(game.Shown(screen));
        Assert.False(game.Shown(screen.buttonHint));
        Assert.Equal(settings, game.Shown(screen.buttonSettings));
        // Two frames plus 4.8 s stay under the five-second delay, and 0.3 s more makes about 5.1
        // s, so the button must appear between the two looks.
        game.Seconds(4.8f);
        Assert.False(game.Shown(screen.buttonHint));
        game.Seconds(0.3f);
        Assert.Equal(hintLater, game.Shown(screen.buttonHint));
        game.Seconds(20f);
        Assert.Equal(hintLater, game.Shown(screen.buttonHint));
    }

    [Fact]
    public void WithTheGiftShownTheHintButtonComesFiveSecondsAfterItCloses()
    {
        using var game = new ScreensGame(Levels(), currentLevel: 3, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 0));
        game.Step(2);
        var screen = game.Ui.gameScreen;
        Assert.True(game.Shown(game.Ui.popupGift));
        // Eight seconds is longer than the delay, so a count that began with the scene and not
        // with the closing of the gift would show the button here.
        game.Seconds(8f);
        Assert.False(game.Shown(screen.buttonHint));
        game.Tap(game.Ui.popupGift.buttonClose);
        game.Seconds(4.8f);
        Assert.False(game.Shown(screen.buttonHint));
        game.Seconds(0.3f);
        Assert.True(game.Shown(screen.buttonHint));
    }

    [Fact]
    public void TheBadgeShowsTheStockAndTurnsIntoAVideoBadgeAtZero()
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2, prefs: () => Prefs.SetInt(StoredKeys.HintQtyKey, 0));
        game.Step(2);
        var screen = game.Ui.gameScreen;
        Assert.Equal("0", screen.hintText.Shown);
        Assert.True(screen.hintVideoNode.GameObject.ActiveSelf);
        Assert.False(screen.hintTextNode.GameObject.ActiveSelf);

        // No Step follows the assignment, so the badge has to change within the setter's own call
        // and not on a later frame.
        Kestrix.Game.Services.ApplicationManager.Instance!.HintQty = 3;
        Assert.Equal("3", screen.hintText.Shown);
        Assert.False(screen.hintVideoNode.GameObject.ActiveSelf);
        Assert.True(screen.hintTextNode.GameObject.ActiveSelf);
    }

    /// <summary>The largest scale the hint button reaches over the next seconds.</summary>
    private static float PeakScale(ScreensGame game, float seconds, Action? every4s = null)
    {
        // Starts at 1, so a result of exactly 1 means the button did not grow in any frame;
        // shrinking is not reported.
        float peak = 1, since = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            game.Step();
            since += 1f / 60;
            if (every4s != null && since >= 4f) { since = 0; every4s(); }
            peak = MathF.Max(peak, game.Ui.gameScreen.buttonHint.Transform.LocalScale.X);
        }
        return peak;
    }

    [Fact]
    public void TheHintButtonPulsesOnlyAfterFiveIdleSeconds()
    {
        using var game = new ScreensGame(Levels(600), currentLevel: 2);
        game.Step();
        Assert.Equal(1f, PeakScale(game, 6.9f)); // the 2 s tick finds the player idle for 2 s only
        Assert.InRange(PeakScale(game, 0.6f), 1.14f, 1.16f); // the 7 s tick: idle for 7 s

        // Measuring goes on from about 7.5 s, so an exact 1 also needs the pulse just seen to be
        // over by the first frame.
        Assert.Equal(1f, PeakScale(game, 30f, every4s: () => Events.OnShapePlaced(0)));
    }

    [Theory]
    [InlineData(LevelMode.Normal, "LEVEL 7", 59.99f, "00:59")]
    [InlineData(LevelMode.Special, "Special level", 30f, "00:30")]
    [InlineData(LevelMode.Challenge, "STAGE 1/3", 59.99f, "01:15")]
    public void TitleAndTimeFollowTheMode(LevelMode mode, string title, float templateTime, string time)
    {
        var levels = Levels(templateTime);
        using var game = new ScreensGame(levels, currentLevel: 6, navigation: () =>
        {
            if (mode == LevelMode.Special)
            {
                LevelManager.currentLevelMode = LevelMode.Special;
                LevelManager.currentSpecialLevelData = levels[0];
            }
            if (mode == LevelMode.Challenge)
            {
                // Three different times are in play: 59.99 in the chapters, 90 on the challenge
                // and 75 left. The expected 01:15 proves that challengeTime is the one shown, and
                // chapter 0 of 3 reads as STAGE 1/3.
                var trio = new ChallengeData { name = "trio", time = 90, chapters = levels.Take(3).ToList() };
                trio.CurrentChapter = 0;
                LevelManager.currentLevelMode = LevelMode.Challenge;
                LevelManager.currentChallengeData = trio;
                LevelManager.challengeTime = 75;
            }
        });
        game.Step(2);
        var screen = game.Ui.gameScreen;
        Assert.Equal(title, screen.levelText.Shown);
        Assert.Equal(time, screen.timeText.Shown);
        game.WaitForCountdown();
        // In 3.2 s the count passes several whole seconds, so the text must have left its starting
        // value.
        game.Seconds(3.2f);
        Assert.Equal(game.Creator.countTime!.Text, screen.timeText.Shown);
        Assert.NotEqual(time, screen.timeText.Shown);
    }

    /// <summary>
    /// Fractions are cut, not rounded, and minutes run past 59 instead of turning into hours: 90.7
    /// is one minute and 30.7 s, shown as 01:30.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(90.7f, "01:30")]
    [InlineData(3600f, "60:00")]
    public void TimeIsWholeMinutesAndSecondsThatDoNotWrap(float seconds, string shown) =>
        Assert.Equal(shown, Kestrix.Game.Screens.Game.FormatTime(seconds));

    [Fact]
    public void HintAndSettingsButtonsHandOverToTheRunAndTheSettingsPopup()
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Seconds(3f);
        int clicked = 0;
        void OnClicked() => clicked++;
        // HintClicked is static and outlives this game; without the removal in finally the handler
        // would stay subscribed after a failed assert.
        Events.HintClicked += OnClicked;
        try
        {
            game.Tap(game.Ui.gameScreen.buttonHint);
            Assert.Equal(1, clicked);
        }
        finally { Events.HintClicked -= OnClicked; }
        game.Tap(game.Ui.gameScreen.buttonSettings);
        Assert.True(game.Shown(game.Ui.popupSettings));
    }
}
