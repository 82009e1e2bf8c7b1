/*
 * Tests the monkey, which plays with random input, and the rules it watches. One run must end
 * clean; the others plant a fault on purpose and expect it to be reported by name. An expected
 * error is announced to the harness before the fault is planted, because any other error line
 * fails the run. The rule tests do without the monkey: they step a ScreensGame by hand and call
 * MonkeyRules.Watch after each frame.
 */
using Kestrix.Game.Data;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Soak;

[Collection(GameCollection.Name)]
public sealed class MonkeyTests
{
    [Fact]
    public void SixtySecondsOfRandomInputEndWithNoErrorAndNoStuckState()
    {
        // The harness fails the run on any error line, a stuck state included.
        using var game = new GameHarness(new GameOptions { MonkeySeconds = 60 }, seed: 3);
        // Allows 61 seconds of steps at 60 a second, one more than the monkey plays, so that it
        // has time to finish and ask to quit.
        Assert.True(game.Host.RunUntil(() => Application.QuitRequested, 60 * 61), string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.Equal(0, Monkey.stuckStates);
        // A run in which one kind of input never happened would pass without testing it, so each
        // kind must have been used at least once.
        Assert.All(new[] { Monkey.clicks, Monkey.drags, Monkey.wheels, Monkey.keys }, n => Assert.True(n > 0));
        Assert.Contains(Log.Recent, l => l.StartsWith("monkey: 60 s: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> PlantedFaults => new()
    {
        { "pause", "monkey: stuck: game time stopped with no popup open" },
        { "hang", "monkey: stuck: a shape left in the air" },
    };

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void AStateAPlayerCannotLeaveIsReportedByName(string fault, string expected)
    {
        // Lessons done: the first level's tap to continue would hold the countdown until the monkey found it.
        using var game = new GameHarness(new GameOptions { MonkeySeconds = 20 }, seed: 3, beforeBoot: () =>
        {
            Kestrix.Engine.Storage.Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
            Kestrix.Engine.Storage.Prefs.SetInt("IsTutHintDone", 1);
        });
        game.Host.ExpectError(expected);
        // Into play first: the countdown runs once the shapes are in the tray.
        Assert.True(game.Host.RunUntil(() => LevelCreator.Instance is { IsStartCountdown: true }, 600));
        // The pause is held by an object that is not kept anywhere, so nothing in the game can
        // hand it back and time stays stopped with no popup to explain it.
        if (fault == "pause") Time.Pause(new object());
        else
        {
            var shape = LevelCreator.Instance!.shapes.First(s => !s.IsPlaced);
            shape.Selectable!.Enabled = false; // out of the monkey's reach, so nothing puts it back
            // A kinematic body does not fall, so the shape stays where the next line lifts it, 40
            // units up.
            shape.MyBody!.IsKinematic = true;
            shape.Transform.Position += new System.Numerics.Vector3(0, 40, 0);
        }
        // A state counts as stuck once it has lasted a while. Eight seconds are enough for that
        // and stay within the monkey's 20.
        game.Host.StepSeconds(8);
        Assert.Contains(game.Host.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.True(Monkey.stuckStates >= 1);
    }
}

/// <summary>Each rule of the monkey, broken on purpose: it must be reported by name, once.</summary>
[Collection(GameCollection.Name)]
public sealed class MonkeyRuleTests
{
    /// <summary>
    /// Steps first and watches after, so the rules see the state that the frame ended in. One
    /// second makes 60 rounds, and the rules are told the same 1/60 second that a frame lasts.
    /// </summary>
    private static void Run(Kestrix.Game.Tests.Screens.ScreensGame game, MonkeyRules rules, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            game.Step();
            rules.Watch(1f / 60f);
        }
    }

    [Theory]
    [InlineData("stacked", "monkey: broken rule: a popup dimmed by something above it (two popups open at once")]
    [InlineData("stray", "monkey: broken rule: a rewarded video started by a press that did not begin on a video button")]
    [InlineData("unpaid", "monkey: broken rule: a reward paid and not applied")]
    [InlineData("replayed", "monkey: broken rule: a win counted and the same level then replayed without a retry")]
    public void ABrokenRuleIsReportedByName(string fault, string expected)
    {
        using var game = new Kestrix.Game.Tests.Screens.ScreensGame(Kestrix.Game.Tests.Screens.TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Host.ExpectError(expected);
        var rules = new MonkeyRules();
        // The rules are attached before any fault, so they see the presses, videos and wins that
        // lead up to it.
        rules.Attach();
        var ui = game.Ui;
        var ads = Kestrix.Game.Ads.Advertisements.Instance;
        switch (fault)
        {
            case "stacked":
                // Both popups are activated directly and not by turns, which leaves the first one
                // open and dimmed under the second.
                ui.popupRate.Activate();
                ui.popupGift.Activate();
                Run(game, rules, 1f);
                break;
            case "stray":
            case "unpaid":
                game.VideoReady();
                game.Seconds(0.5f);
                if (fault == "stray")
                {
                    // The title is a text and not a video button. Its middle is turned into screen
                    // coordinates so that a real press and release land on it, a frame apart.
                    var title = Screen.CanvasToScreen(ui.gameScreen.levelText.RectTransform!.LocalToCanvas(System.Numerics.Vector2.Zero));
                    game.Host.Press(title);
                    game.Step();
                    game.Host.Release(title);
                    game.Step();
                }
                // A video asked for by that click of the title (or by a key), whose reward then does nothing.
                ads.ShowRewardedAd(ui.gameScreen, _ => { });
                // For "unpaid" no press came before, so the press rule keeps quiet, and the
                // watched video pays a reward that the empty callback ignores. For "stray" the
                // video is left unfinished, which keeps the reward rule out of it.
                if (fault == "unpaid") game.FinishVideo(watched: true);
                Run(game, rules, 3f);
                break;
            case "replayed":
                // Kept from before the win, because the win moves CurrentLevel on and the number
                // is needed to bring the same level back.
                int won = LevelCreator.CurrentLevel;
                foreach (var s in game.Creator.shapes) s.OnHint(null);
                game.Seconds(0.7f);
                game.Creator.CheckWin();
                Run(game, rules, 0.2f);
                // The win is lost on the way out: the same level comes again.
                LevelCreator.CurrentLevel = won;
                LevelCreator.ForcePlay = true;
                int loads = SceneManager.LoadCount;
                ui.ReloadGame();
                // Waits until a new scene has loaded and its level is built, for at most 600
                // frames or ten seconds. The rules are watched during the wait too, so they follow
                // the reload without a gap.
                for (int i = 0; i < 600 && (SceneManager.LoadCount == loads || LevelCreator.Instance is not { level: not null }); i++)
                {
                    game.Step();
                    rules.Watch(1f / 60f);
                }
                Run(game, rules, 0.5f);
                break;
        }
        rules.Detach();
        // A watch of zero seconds moves no time on and gives the number of broken rules. Exactly 1
        // means that the fault was reported once, although it lasted many frames, and that no
        // other rule was set off.
        Assert.Equal(1, rules.Watch(0));
        Assert.Contains(game.Host.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
