/*
 * Checks the title and time texts by booting the game scene through PlayGame and reading text
 * components out of the engine's live scene roots. Each test steps two frames before its first
 * read, and one goes on into play to see the countdown move. The shared collection keeps its tests
 * from running in parallel, which matters because level mode and scene live in statics.
 */
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Scene;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>The title and time shown over the board.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayHudTests
{
    /// <summary>
    /// Throws unless exactly one text has this name; hidden ones count too.
    /// </summary>
    private static string Shown(string name) =>
        Hosting().Single(t => t.GameObject.Name == name).Text;

    private static IEnumerable<UiText> Hosting() =>
        Kestrix.Engine.Hosting.EngineLoop.Roots.SelectMany(r => r.GetComponentsInChildren<UiText>(includeInactive: true));

    [Fact]
    public void ShowsTheLevelNumberAndTheTemplateTimeUntilTheCountdownRuns()
    {
        // 90.7 seconds must read 01:30: the fraction is cut, since rounding to 91 would give
        // 01:31.
        var level = Make("hud", new[] { "RR", "YY" }, 90.7f, P((0, 0), (0, 1)), P((1, 0), (1, 1)));
        using var play = new PlayGame(new[] { level }, currentLevel: 6);
        play.Step(2);
        Assert.Equal("LEVEL 7", Shown("levelText"));
        Assert.Equal("01:30", Shown("timeText"));
        play.WaitForPlay();
        play.Seconds(2.1f);
        Assert.Equal(play.Creator.countTime!.Text, Shown("timeText"));
        Assert.NotEqual("01:30", Shown("timeText"));
    }

    [Fact]
    public void SpecialLevelsShowTheirOwnTitle()
    {
        var special = Make("hud_special", new[] { "RR" }, 30, P((0, 0), (0, 1)));
        special.levelType = LevelType.Special;
        using var play = new PlayGame(new[] { special }, navigation: () =>
        {
            // Set from the callback that PlayGame runs while boot is starting, so the mode is in
            // place before the frames are stepped.
            LevelManager.currentLevelMode = LevelMode.Special;
            LevelManager.currentSpecialLevelData = special;
        });
        play.Step(2);
        Assert.Equal("特殊关卡", Shown("levelText"));
        Assert.Equal("00:30", Shown("timeText"));
    }
}
