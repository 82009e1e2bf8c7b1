/*
 * Checks the home screen and the keys that work away from play, on a scene built by ScreensGame.
 * Strip turns the nodes of the progress strip into one line of text, so a test compares order,
 * names and marks in a single assert. Sequence and Along supply levels whose names show up in that
 * text, and stored wins are written through Prefs by a callback. LevelManager, LevelStorage and
 * SceneManager hold static state: tests set wishes and collections in the navigation callback, and
 * note LoadCount before an action to tell whether it reloads the scene.
 */
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;
using NodeType = Kestrix.Game.Screens.LevelProgressNode.LevelNodeType;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The home screen on the real scene: its half of the reload, Play, the lists and the progress strip.</summary>
[Collection(GameCollection.Name)]
public sealed class HomeScreenTests
{
    /// <summary>
    /// The strip as it reads: "number:template" for a level, "S:name" and "C:name" for a special level and the
    /// challenge, each followed by "*" when it is the level to play next, "+" when it is done and ">" when the
    /// challenge is open to play.
    /// </summary>
    public static string Strip(Node parent)
    {
        var parts = new List<string>();
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<LevelProgressNode>() is not { } n) continue;
            // The looks exclude one another: a node must show exactly one, while a challenge node
            // without a challenge must show none. Looks that a node does not have are null and
            // drop out first.
            var looks = new[] { n.grey, n.current, n.complete, n.open }.Where(l => l != null && l.GameObject.ActiveSelf).ToList();
            Assert.True(looks.Count == (n.type == NodeType.Challenge && n.challengeData == null ? 0 : 1), $"node {i} shows {looks.Count} looks");
            // Current is asked first, then complete, then open, and a grey node gets no mark.
            // complete is read without a null check, so a node that gets this far needs one.
            string mark = n.current != null && n.current.GameObject.ActiveSelf ? "*" : n.complete.GameObject.ActiveSelf ? "+"
                : n.open != null && n.open.GameObject.ActiveSelf ? ">" : "";
            parts.Add(n.type switch
            {
                NodeType.Normal => n.numberTexts[0].parameter + ":" + n.levelData!.name + mark,
                NodeType.Special => "S:" + n.levelData!.name + mark,
                _ => "C:" + n.challengeData!.name + mark,
            });
        }
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Template i is named pair followed by i, and on the first pass its level number is i + 1, so
    /// pair3 is level 4. The name is also the tail of the isUnlock_ key under which a win is
    /// stored.
    /// </summary>
    private static LevelTemplate[] Sequence(int count) =>
        Enumerable.Range(0, count).Select(i => Make("pair" + i, new[] { "RR", "YY" }, 45, P((0, 0), (0, 1)), P((1, 0), (1, 1)))).ToArray();

    /// <summary>Special levels opened by 4 (the block before's last), 6, 6 again and 9 (this block's last); a challenge at 10.</summary>
    private static void Along() => WinWorld.UseCollections(
        [WinWorld.Special("early", 4), WinWorld.Special("bonus", 6), WinWorld.Special("twin", 6), WinWorld.Special("late", 9)],
        [WinWorld.Challenge("tower", 10), WinWorld.Challenge("bridge", 10), WinWorld.Challenge("castle", 5)]);

    /// <summary>
    /// Worked example for stored index 7: its block is indexes 5 to 9, shown as levels 6 to 10. The
    /// special levels given 6 follow index 6, and the first listed of the two, bonus, is taken;
    /// late at 9 falls on the block's last level and is left out. Challenges count level numbers
    /// instead, so 10 closes this block, again with the first listed. Index 13 of 12 templates
    /// comes to 13 - 12 = 1, so pair1 is shown as level 14.
    /// </summary>
    [Theory]
    [InlineData(7, 12, "5,6", "6:pair5+ 7:pair6+ S:bonus 8:pair7* 9:pair8 10:pair9 C:tower")]
    [InlineData(5, 12, "", "6:pair5* 7:pair6 S:bonus 8:pair7 9:pair8 10:pair9 C:tower")]
    [InlineData(9, 12, "5,6,7,8,bonus", "6:pair5+ 7:pair6+ S:bonus+ 8:pair7+ 9:pair8+ 10:pair9* C:tower")]
    [InlineData(0, 12, "", "1:pair0* 2:pair1 3:pair2 4:pair3 5:pair4 C:castle")]
    // Past the end of a sequence of 12: the templates come round again, and those won on the first pass show done.
    [InlineData(13, 12, "0,1,10,11", "11:pair10+ 12:pair11+ 13:pair0+ 14:pair1* 15:pair2")]
    public void TheStripShowsTheBlockOfFiveWithWhatOpensAlongIt(int stored, int count, string won, string strip)
    {
        using var game = new ScreensGame(Sequence(count), stored, forcePlay: false, navigation: Along, prefs: () =>
        {
            // An entry that begins with a digit is a level, so 5 becomes isUnlock_pair5, while
            // bonus is used as it is. Dropping empty entries lets an empty string mean no wins and
            // keeps w[0] from failing.
            foreach (var w in won.Split(',', StringSplitOptions.RemoveEmptyEntries))
                Prefs.SetInt("isUnlock_" + (char.IsDigit(w[0]) ? "pair" + w : w), 1);
        });
        game.Step(2);
        Assert.True(game.Shown(game.Ui.homeScreen));
        Assert.Equal(strip, Strip(game.Ui.homeScreen.progressParent));
        // The label counts on past the end of the templates: index 13 reads LEVEL 14 although
        // pair1 comes round again.
        Assert.Equal($"LEVEL {stored + 1}", game.Ui.homeScreen.levelText.Shown);
    }

    [Fact]
    public void ATowerCompletedShowsDoneOnTheStrip()
    {
        using var game = new ScreensGame(Sequence(10), 6, forcePlay: false, navigation: Along, prefs: () => Prefs.SetInt("tower_complete", 1));
        game.Step(2);
        Assert.EndsWith("C:tower+", Strip(game.Ui.homeScreen.progressParent));
    }

    [Theory]
    [InlineData(true, false, false, "gameScreen")]
    [InlineData(true, true, false, "gameScreen")] // a forced level wins over a list
    [InlineData(false, false, false, "homeScreen")]
    [InlineData(false, true, false, "collectionScreen")]
    [InlineData(false, false, true, "challenges")]
    public void AFreshSceneGivesWayToTheGameOrOpensTheListItWasAskedFor(bool forcePlay, bool goCollection, bool goChallenges, string shown)
    {
        using var game = new ScreensGame(Sequence(10), 3, forcePlay: forcePlay, navigation: () =>
        {
            LevelManager.goCollection = goCollection;
            LevelManager.goChallenges = goChallenges;
        });
        game.Step(2);
        var ui = game.Ui;
        var screens = new Component[] { ui.homeScreen, ui.gameScreen, ui.collectionScreen, ui.challenges };
        // Compares the whole list of shown screens, so a second one left open fails as well.
        Assert.Equal(new[] { shown }, screens.Where(game.Shown).Select(s => s.GameObject.Name));
        // Going by way of the home screen uses the wish up and resets it, so true is expected just
        // in the case that has both flags.
        Assert.Equal(forcePlay && goCollection, LevelManager.goCollection); // a forced start leaves the wish alone
        Assert.False(LevelManager.goChallenges);
        // The strip is built even when the home screen gives way at once: five levels and the shipped first special level.
        Assert.Equal("1:pair0 2:pair1 3:pair2 S:special_001 4:pair3* 5:pair4", Strip(ui.homeScreen.progressParent));
        Assert.Equal(forcePlay, game.Creator.level != null);
    }

    [Fact]
    public void PlayStartsTheStoredLevelInThisScene()
    {
        // Special mode is planted here so that the asserts at the end can show Play putting it
        // back to Normal; index 3 is then reported as level 4.
        using var game = new ScreensGame(Sequence(10), 3, forcePlay: false, navigation: () => LevelManager.currentLevelMode = LevelMode.Special);
        game.Step(2);
        int loads = SceneManager.LoadCount;
        game.Tap(game.Ui.homeScreen.playButton);
        game.WaitForCountdown();
        Assert.Equal(loads, SceneManager.LoadCount);
        Assert.False(game.Shown(game.Ui.homeScreen));
        Assert.True(game.Shown(game.Ui.gameScreen));
        Assert.Equal("pair3", game.Creator.levelTemplate!.name);
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.Equal(new[] { "level_start {level=4:Int32}" }, game.Events("level_start"));
    }

    [Theory]
    [InlineData("collection")]
    [InlineData("challenges")]
    public void TheListButtonsOpenTheirListAndBackReturnsHome(string which)
    {
        using var game = new ScreensGame(Sequence(10), 3, forcePlay: false);
        game.Step(2);
        var ui = game.Ui;
        Node list = which == "collection" ? ui.collectionScreen : ui.challenges;
        game.Tap(which == "collection" ? ui.homeScreen.collectionButton : ui.homeScreen.challengeButton);
        Assert.True(game.Shown(list));
        Assert.False(game.Shown(ui.homeScreen));
        game.Tap(which == "collection" ? ui.collectionScreen.BackButton : ui.challenges.BackButton);
        Assert.False(game.Shown(list));
        Assert.True(game.Shown(ui.homeScreen));
        Assert.Null(game.Creator.level);
    }

    [Fact]
    public void ASpecialNodeOpensTheLevelListAtItsRowOnlyFromTheHomeScreen()
    {
        var main = Sequence(10);
        using var game = new ScreensGame(main, 7, forcePlay: false, navigation: () =>
        {
            // Along comes first because bonus, entry 1, is taken out of the special collection it
            // installs.
            Along();
            // The level list's order: the special level after the level that opens it.
            var listed = main.Take(7).Append(LevelStorage.GetSpecialLevelCollection().levelTemplates[1]).Concat(main.Skip(7));
            // Take(7) fills entries 0 to 6 with pair0 to pair6, so bonus becomes entry 7 and pair7
            // moves to 8; the index_7 looked for in the log is this position.
            LevelStorage.mainCollection = new LevelCollection { name = "main", levelTemplates = listed.ToList() };
        });
        game.Step(2);
        var ui = game.Ui;
        var nodes = new List<LevelProgressNode>();
        ui.homeScreen.progressParent.GameObject.GetComponentsInChildren(nodes);
        // Single also proves that twin, which opens at the same level as bonus, gets no node of
        // its own.
        var node = nodes.Single(n => n.type == NodeType.Special);
        Assert.Equal("bonus", node.levelData!.name);
        game.Tap(node);
        Assert.True(game.Shown(ui.collectionScreen));
        Assert.Contains("index_7", Log.Recent);
        Assert.Equal(3, ui.collectionScreen.jumpedRow);

        // Normal nodes and a strip whose home screen is hidden do nothing.
        ui.collectionScreen.jumpedRow = -1;
        // Called directly, as the home screen is hidden by now; a jump would overwrite the -1.
        node.OnSpecialClicked();
        Assert.Equal(-1, ui.collectionScreen.jumpedRow);
    }
}

/// <summary>Enter and Esc away from play: the main button of the win and home screens, Back on a list, the announcements.</summary>
[Collection(GameCollection.Name)]
public sealed class ScreenKeysAwayFromPlayTests
{
    private static void Press(ScreensGame game, Key key)
    {
        game.Seconds(0.3f);
        Keyboard.Press(key);
        game.Step(2);
    }

    [Fact]
    public void EnterPlaysFromHomeAndEscLeavesAList()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), 2, forcePlay: false);
        game.Step(2);
        var ui = game.Ui;
        ui.homeScreen.OnChallengeButtonClicked();
        Press(game, Key.Escape);
        Assert.True(game.Shown(ui.homeScreen));
        Assert.False(game.Shown(ui.challenges));
        Press(game, Key.Enter);
        Assert.True(game.Shown(ui.gameScreen));
        Assert.NotNull(game.Creator.level);
    }

    [Theory]
    [InlineData(Key.Escape, "let go")]
    [InlineData(Key.Enter, "asked for the video")]
    public void TheTopAnnouncementTakesTheKeysThenEnterLeadsOnFromTheWinScreen(Key key, string outcome)
    {
        // The stored index 1 is level 2 and the challenge opens at 2, so winning this level is
        // what brings the announcement up.
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), 1, navigation: () =>
            WinWorld.UseCollections([], [WinWorld.Challenge("tower", 2)]));
        game.WaitForCountdown();
        game.WinTheLevel();
        var ui = game.Ui;
        // Waits out both delays and a little more, so that the popup is up and Escape can let it
        // go.
        game.Seconds(Win.AnnounceDelay + PopupChallengeUnlocked.LoseItDelay + 0.1f);
        Assert.True(game.Shown(ui.popupChallengeUnlocked));
        Press(game, key);
        if (outcome == "asked for the video")
        {
            Assert.True(game.Shown(ui.popupChallengeUnlocked)); // no video ready: the message, the popup stays
            Assert.True(game.Shown(MessagesManager.Instance!.noAdsAvailable));
            return;
        }
        Assert.False(game.Shown(ui.popupChallengeUnlocked));
        // Read before Enter, since WaitForReload needs the count from before the load it waits
        // for.
        int loads = SceneManager.LoadCount;
        Press(game, Key.Enter);
        Assert.True(LevelCreator.ForcePlay);
        game.WaitForReload(loads);
        game.WaitForCountdown();
        Assert.Equal("pair2", game.Creator.levelTemplate!.name);
    }
}
