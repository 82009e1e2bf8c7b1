/*
 * Plays a level on a full game scene, wins it, and checks what the win screen shows, stores,
 * reports and leads to. A test builds a ScreensGame, whose navigation callback prepares the level
 * lists and mode, then calls WaitForCountdown and WinTheLevel before it looks at anything. Leaving
 * the screen goes through a scene reload, so flags are checked between the tap and the reload, and
 * the arrival after it. Level mode, stored level, collections and log are static, which is why the
 * tests belong to one xUnit collection and do not run beside each other.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>What the screens tests share: a level won as the player would, and small collections of their own.</summary>
public static class WinWorld
{
    /// <summary>Every shape flies home as a hint would fly it; the level is won and its win screen has started.</summary>
    public static void WinTheLevel(this ScreensGame game)
    {
        // Shapes already in place are skipped, so a test may place some itself before calling
        // this.
        foreach (var s in game.Creator.shapes)
            if (!s.IsPlaced) s.OnHint(null);
        // The shapes need these 0.7 seconds to fly home. CheckWin is called after them, since a
        // check made while shapes are still on their way would not find the level won.
        game.Seconds(0.7f);
        game.Creator.CheckWin();
        Assert.True(game.Creator.isWin);
        // The win screen opens WinViewDelay after the win. The extra 0.05 seconds and two frames
        // carry the clock past that moment and let the screen start, so callers can read its texts
        // and buttons at once.
        game.Seconds(LevelCreator.WinViewDelay + 0.05f);
        game.Step(2);
        Assert.True(game.Shown(game.Ui.winScreen), "the win screen did not open");
    }

    /// <summary>
    /// levelToUnlock counts stored levels, which start at 0. A special level is announced by the
    /// win of the level with that same number: with 1 it comes on winning stored level 1, which the
    /// player sees as level 2.
    /// </summary>
    public static LevelTemplate Special(string name, int levelToUnlock)
    {
        var t = Make(name, new[] { "RY" }, 30, P((0, 0)), P((0, 1)));
        t.levelType = LevelType.Special;
        t.levelToUnlock = levelToUnlock;
        return t;
    }

    /// <summary>
    /// A challenge is announced by the win that raises the stored level to levelToUnlock, one win
    /// earlier than a special level with the same number: with 2 it comes on winning stored level
    /// 1. The time of 40 belongs to the challenge as a whole, and its chapters are made with 0.
    /// </summary>
    public static ChallengeData Challenge(string name, int levelToUnlock, int chapters = 2)
    {
        var c = new ChallengeData { name = name, levelToUnlock = levelToUnlock, time = 40 };
        for (int i = 0; i < chapters; i++)
        {
            // Chapter names count from 1 while CurrentChapter counts from 0, so chapter 0 of
            // "tower" is "tower_1". Tests tell by this name which chapter was loaded.
            var chapter = Make(name + "_" + (i + 1), new[] { "GB" }, 0, P((0, 0)), P((0, 1)));
            chapter.levelType = LevelType.Challenge;
            // The two lists are filled in step, so an index means the same chapter in both.
            c.chapters.Add(chapter);
            c.chapterNames.Add(chapter.name);
        }
        return c;
    }

    /// <summary>The shipped lists, with these special levels and challenges in place of the shipped ones.</summary>
    public static void UseCollections(LevelTemplate[] specials, ChallengeData[] challenges)
    {
        // The result is dropped. The call comes first so that whatever loading it sets off is over
        // before the two lists below are replaced, and cannot overwrite them.
        LevelStorage.GetMainCollection();
        LevelStorage.specialLevelCollection = new LevelCollection { name = "specials", levelTemplates = specials.ToList() };
        LevelStorage.challengeCollection = new ChallengeCollection { name = "challenges", challengeDatas = challenges.ToList() };
    }

    /// <summary>Which of the screens and the win screen's buttons are up, by name.</summary>
    public static string[] ShownButtons(this ScreensGame game)
    {
        var w = game.Ui.winScreen;
        // The order here is the order of the returned names, and tests compare the whole array, so
        // a new or moved entry changes what they must expect.
        var all = new (string, Kestrix.Engine.Component)[]
        {
            ("play", w.playButton), ("collection", w.collectionButton), ("challenges", w.challengeButton),
            ("main", w.mainButton), ("nextStage", w.nextStageButton), ("reward", w.challengeRewardText),
        };
        // ActiveInHierarchy also takes the parents into account: a button that is switched on
        // under a hidden plane is left out.
        return all.Where(b => b.Item2.GameObject.ActiveInHierarchy).Select(b => b.Item1).ToArray();
    }
}

/// <summary>The win screen on the real scene: progress, analytics, buttons, announcements and the review request.</summary>
[Collection(GameCollection.Name)]
public sealed class WinScreenTests
{
    private static LevelTemplate[] MainLevels() => TimeUpAndFailureTests.MainLevels();

    /// <summary>Presses <paramref name="button"/> with an interstitial ready, which then shows and closes over the reload.</summary>
    private static void LeaveThroughAnInterstitial(ScreensGame game, Kestrix.Engine.Component button, Action? whileLeaving = null)
    {
        game.InterstitialReady();
        // Read before the tap, because WaitForReload needs the count from before the reload to
        // know that a new scene has come.
        int loads = SceneManager.LoadCount;
        game.Tap(button);
        // The state between the tap and the reload can be seen here and nowhere later: the old
        // scene is still up and flags such as ForcePlay are not yet used up.
        whileLeaving?.Invoke();
        Assert.Equal(1, game.Network.Count("show Interstitial"));
        // The fake network does not move on by itself, so the test raises the ad's events in the
        // order a real one has: displayed, then hidden.
        game.Network.Interstitial.RaiseDisplayed(AdsWorld.InterUnit);
        game.Network.Interstitial.RaiseHidden(AdsWorld.InterUnit);
        game.WaitForReload(loads);
    }

    private static ScreensGame Quiet(int currentLevel, Action? navigation = null) =>
        new(MainLevels(), currentLevel, navigation: () =>
        {
            // Empty lists keep unlock announcements from hiding the win screen's buttons. The
            // caller's navigation runs afterwards, so it can still put in lists of its own.
            WinWorld.UseCollections([], []);
            navigation?.Invoke();
        });

    /// <summary>
    /// Traces the zero-based count through one win: stored level 1 is shown as level 2, the win
    /// stores 2, the screen offers "Level 3", and the reload builds the template at index 2,
    /// "pair2".
    /// </summary>
    [Fact]
    public void ANormalWinStoresTheNextLevelReportsItAndLeadsOnThroughNextLevel()
    {
        using var game = Quiet(currentLevel: 1);
        game.WaitForCountdown();
        game.WinTheLevel();
        var win = game.Ui.winScreen;
        Assert.Equal(2, LevelCreator.CurrentLevel);
        Assert.Equal(new[] { "level_complete {level=2:Int32}" }, game.Events("level_complete"));
        Assert.Contains("progression Complete level_2", game.Analytics.GameAnalytics);
        Assert.Equal("LEVEL 2 COMPLETE!", win.levelCompleteText.Shown);
        Assert.Equal("Level 3", win.nextLevelText.Shown);
        Assert.True(game.Shown(win.completePlane));
        Assert.False(game.Shown(win.gamePlane));
        Assert.False(game.Shown(game.Ui.gameScreen));
        Assert.Equal(new[] { "play", "collection" }, game.ShownButtons());
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);

        // The tap raises blockAll and sets ForcePlay before the scene goes. ForcePlay is what
        // makes the reload start the next level and not stop at the home screen, as the checks
        // after it confirm.
        LeaveThroughAnInterstitial(game, win.playButton, () =>
        {
            Assert.True(game.Shown(win.blockAll));
            Assert.True(LevelCreator.ForcePlay);
        });
        Assert.Equal(new[] { "interstitial_ad_showed {placement=level_complete:String}" }, game.Events("interstitial_ad_showed"));
        game.WaitForCountdown();
        Assert.Equal("pair2", game.Creator.levelTemplate!.name);
        Assert.False(game.Shown(game.Ui.homeScreen));
        Assert.True(game.Shown(game.Ui.gameScreen));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)] // the third level: stored 3
    [InlineData(3, false)]
    public void TheReviewIsAskedForOnlyAfterTheThirdLevel(int won, bool asked)
    {
        // won is the zero-based level being played. Winning 2 stores 3, the one case that asks; 1
        // stores 2 and 3 stores 4, and both stay quiet.
        using var game = Quiet(currentLevel: won);
        game.WaitForCountdown();
        game.WinTheLevel();
        game.Step(3);
        Assert.Equal(won + 1, LevelCreator.CurrentLevel);
        Assert.Equal(asked ? 1 : 0, Log.Recent.Count(l => l == "review: dialog shown"));
    }

    [Fact]
    public void TheWinScreensStripShowsTheBlockOfTheLevelJustWonWithoutACurrentMarker()
    {
        using var game = Quiet(currentLevel: 9, () => WinWorld.UseCollections([WinWorld.Special("bonus", 6)], [WinWorld.Challenge("tower", 10)]));
        // Marks pair5 to pair8 as won earlier. pair9 is left out on purpose: its mark in the strip
        // must come from the win in this test.
        for (int i = 5; i < 9; i++) Prefs.SetInt("isUnlock_pair" + i, 1);
        game.WaitForCountdown();
        game.WinTheLevel();
        // Built before the level moved on: the block of 9, with 9 itself done; the challenge this win opens
        // shows at once that it can be played.
        game.Step(1);
        // Numbers are the index plus one, so pair5 reads 6. The special level with levelToUnlock 6
        // stands after pair6, the challenge with 10 after pair9, which is the level whose win
        // opens each of them.
        Assert.Equal("6:pair5+ 7:pair6+ S:bonus 8:pair7+ 9:pair8+ 10:pair9+ C:tower>", HomeScreenTests.Strip(game.Ui.winScreen.progressParent));
        Assert.Equal(10, LevelCreator.CurrentLevel);
    }

    /// <summary>Special levels open at 1 (twice) and 3; challenges at 2 (twice).</summary>
    private static void Announcing() => WinWorld.UseCollections(
        [WinWorld.Special("first", 1), WinWorld.Special("second", 1), WinWorld.Special("third", 3)],
        [WinWorld.Challenge("tower", 2), WinWorld.Challenge("bridge", 2)]);

    /// <summary>
    /// With the lists of Announcing, winning 1 meets the special levels set to 1 and raises the
    /// stored level to 2, which reaches the challenges too. Winning 2 stores 3 and matches nothing
    /// new. Winning 3 meets the special level set to 3.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, "first", null)]     // both on one win: the special level first, the challenges wait for it
    [InlineData(2, null, null)]        // the challenges were reached by the win before
    [InlineData(3, "third", null)]
    public void OnlyTheWinThatOpensSomethingAnnouncesIt(int won, string? special, string? challenge)
    {
        using var game = new ScreensGame(MainLevels(), won, navigation: Announcing);
        game.WaitForCountdown();
        game.WinTheLevel();
        var ui = game.Ui;
        bool announcing = special != null || challenge != null;
        // The buttons are already hidden while the announcement is still waiting for its delay, so
        // the player cannot leave before it comes.
        Assert.Equal(announcing ? Array.Empty<string>() : new[] { "play", "collection" }, game.ShownButtons());
        // The two stops lie 0.2 seconds before and 0.1 seconds after AnnounceDelay, counted from
        // the end of WinTheLevel. Together they show that the popup comes neither early nor late.
        game.Seconds(Win.AnnounceDelay - 0.2f);
        Assert.False(game.Shown(ui.popupSpecialLevel) || game.Shown(ui.popupChallengeUnlocked));
        game.Seconds(0.3f);
        // A popup that is not up counts as null, so the row's expected name checks both whether it
        // opened and what it offers. The challenge column stays null even for a win of 1, because
        // the special level is still in front.
        Assert.Equal(special, game.Shown(ui.popupSpecialLevel) ? ui.popupSpecialLevel.LevelData!.name : null);
        Assert.Equal(challenge, game.Shown(ui.popupChallengeUnlocked) ? ui.popupChallengeUnlocked.Data!.name : null);
    }

    [Fact]
    public void AnnouncementsComeOneAtATimeEachLoseItInItsTimeAndTheButtonsComeBackAfterTheLast()
    {
        using var game = new ScreensGame(MainLevels(), 1, navigation: Announcing);
        game.WaitForCountdown();
        game.WinTheLevel();
        var ui = game.Ui;
        game.Seconds(Win.AnnounceDelay + 0.05f);
        var special = ui.popupSpecialLevel;
        var challenge = ui.popupChallengeUnlocked;
        Assert.Same(special, ui.TopPopup);
        Assert.Single(ui.OpenPopups);
        // One offer is open and two wait. Two special levels are set to 1, yet just "first" has a
        // turn; the two waiting are the challenges "tower" and "bridge".
        Assert.Equal(2, ui.WaitingPopups);
        // The special offer holds back its let-go button longer than a challenge does. After the
        // challenge's delay it must still be hidden, and the next wait adds the difference between
        // the two.
        game.Seconds(PopupChallengeUnlocked.LoseItDelay);
        Assert.False(game.Shown(special.buttonLoseIt));
        game.Seconds(PopupSpecialLevelUnlocked.LoseItDelay - PopupChallengeUnlocked.LoseItDelay);
        game.Tap(special.buttonLoseIt);
        Assert.False(game.Shown(special));

        // Each challenge reached has its own turn on the popup, its let-go button two seconds in.
        foreach (var name in new[] { "tower", "bridge" })
        {
            game.Step(2);
            // Both challenges use the same popup object one after the other, so the name in its
            // Data is what shows that the turn has passed on.
            Assert.Same(challenge, ui.TopPopup);
            Assert.Equal(name, challenge.Data!.name);
            Assert.False(game.Shown(challenge.buttonLoseIt));
            game.Seconds(PopupChallengeUnlocked.LoseItDelay);
            game.Tap(challenge.buttonLoseIt);
        }
        game.Step(2);
        Assert.False(game.Shown(challenge));
        Assert.Empty(ui.OpenPopups);
        Assert.Equal(new[] { "play", "collection" }, game.ShownButtons());
        // Letting go of three offers must not have started a rewarded video.
        Assert.Empty(game.Events("rewarded_ad_showed"));
    }

    [Fact]
    public void TwoQuickEscPressesLetGoOnlyTheOfferThatWasSeen()
    {
        using var game = new ScreensGame(MainLevels(), 1, navigation: Announcing);
        game.WaitForCountdown();
        game.WinTheLevel();
        var ui = game.Ui;
        // Waits until the let-go button is up, since the first Esc has to count as a real refusal
        // of an offer the player has seen.
        game.Seconds(Win.AnnounceDelay + PopupSpecialLevelUnlocked.LoseItDelay + 0.1f);
        Assert.True(game.Shown(ui.popupSpecialLevel.buttonLoseIt));
        Keyboard.Press(Key.Escape);
        game.Step();
        Assert.False(game.Shown(ui.popupSpecialLevel));
        game.Step(2);
        Assert.True(game.Shown(ui.popupChallengeUnlocked));
        // The second press a moment later meets the next offer as it comes in: it is not thrown away unseen.
        Keyboard.Press(Key.Escape);
        game.Step();
        // Waits past the time when this offer could be let go. Had the early press been kept and
        // used late, the popup would by now be closed or show "bridge" in place of "tower".
        game.Seconds(PopupChallengeUnlocked.LoseItDelay + 0.1f);
        Assert.True(game.Shown(ui.popupChallengeUnlocked));
        Assert.Equal("tower", ui.popupChallengeUnlocked.Data!.name);
    }

    /// <summary>
    /// Three outcomes are tried for both kinds of offer: no video ready, a video broken off, and a
    /// video watched. There is no row for watched without ready, because that case returns before
    /// watched is read.
    /// </summary>
    [Theory]
    [InlineData("special", false, false)]
    [InlineData("special", true, false)]
    [InlineData("special", true, true)]
    [InlineData("challenge", false, false)]
    [InlineData("challenge", true, false)]
    [InlineData("challenge", true, true)]
    public void PlayingAnAnnouncementNeedsAWatchedVideo(string kind, bool ready, bool watched)
    {
        using var game = new ScreensGame(MainLevels(), 1, navigation: Announcing);
        game.WaitForCountdown();
        game.WinTheLevel();
        game.Seconds(Win.AnnounceDelay + 0.05f);
        var ui = game.Ui;
        if (kind == "challenge")
        {
            // The special level is announced first: the challenge comes once that is let go.
            game.Seconds(PopupSpecialLevelUnlocked.LoseItDelay);
            game.Tap(ui.popupSpecialLevel.buttonLoseIt);
            game.Step(2);
        }
        Node popup = kind == "special" ? ui.popupSpecialLevel : ui.popupChallengeUnlocked;
        var play = kind == "special" ? ui.popupSpecialLevel.buttonPlay : ui.popupChallengeUnlocked.buttonPlay;
        string placement = kind == "special" ? "play_special_level" : "play_challenge";
        game.VideoReady(ready);
        int loads = SceneManager.LoadCount;
        game.Tap(play);
        if (!ready)
        {
            Assert.True(game.Shown(MessagesManager.Instance!.noAdsAvailable));
            Assert.True(game.Shown(popup));
            // With no video ready the network is not even asked to show one: the player gets a
            // message and the offer stays open.
            Assert.DoesNotContain("show Rewarded", game.Network.Calls);
            return;
        }
        game.FinishVideo(watched);
        // The showing is reported whether or not the video is watched to its end. The received
        // event further down belongs to the watched case.
        Assert.Equal(new[] { $"rewarded_ad_showed {{placement={placement}:String}}" }, game.Events("rewarded_ad_showed"));
        if (!watched)
        {
            // Breaking off the video costs the player nothing: the offer stays up and can be tried
            // again.
            Assert.True(game.Shown(popup));
            Assert.False(LevelCreator.ForcePlay && SceneManager.LoadCount > loads);
            Assert.Empty(game.Events("rewarded_ad_received"));
            return;
        }
        Assert.Equal(new[] { $"rewarded_ad_received {{placement={placement}:String}}" }, game.Events("rewarded_ad_received"));
        game.WaitForReload(loads);
        game.WaitForCountdown();
        if (kind == "special")
        {
            Assert.Equal(LevelMode.Special, LevelManager.currentLevelMode);
            Assert.Equal("first", game.Creator.levelTemplate!.name);
        }
        else
        {
            var tower = LevelManager.currentChallengeData!;
            Assert.Equal("tower", tower.name);
            Assert.True(tower.IsWatched);
            Assert.Equal(0, tower.CurrentChapter);
            Assert.Equal(LevelMode.Challenge, LevelManager.currentLevelMode);
            Assert.Equal("tower_1", game.Creator.levelTemplate!.name);
            // The chapter template was made with a time of 0, so a clock that starts at 40 must
            // have taken its value from the challenge.
            Assert.Equal(tower.time, game.Creator.countTime!.StartValue);
        }
    }

    /// <summary>
    /// Gives a navigation callback that starts the scene inside a three-chapter challenge at the
    /// given zero-based chapter. It runs after Quiet has emptied the lists, so its own list stays.
    /// The unlock level of 30 is far above the level 4 used with it, which keeps announcements
    /// away.
    /// </summary>
    private static Action InChallenge(int chapter) => () =>
    {
        WinWorld.UseCollections([], [WinWorld.Challenge("tower", 30, chapters: 3)]);
        var tower = LevelStorage.GetChallengeCollection().challengeDatas[0];
        tower.CurrentChapter = chapter;
        LevelManager.currentLevelMode = LevelMode.Challenge;
        LevelManager.currentChallengeData = tower;
        LevelManager.challengeTime = 50;
    };

    /// <summary>
    /// Chapter index 1 is the second of three: the win reads "Stage 2 completed", moves
    /// CurrentChapter to 2, and the next scene loads "tower_3". The main level count stays at 4
    /// throughout.
    /// </summary>
    [Fact]
    public void AChapterWithChaptersLeftOffersTheNextStageAndKeepsTheChallenge()
    {
        using var game = Quiet(currentLevel: 4, InChallenge(1));
        game.WaitForCountdown();
        game.WinTheLevel();
        var win = game.Ui.winScreen;
        var tower = LevelManager.currentChallengeData!;
        Assert.Equal("Stage 2 completed", win.levelCompleteText.Shown);
        Assert.Equal(2, tower.CurrentChapter);
        Assert.False(tower.IsComplete);
        Assert.Equal(new[] { "level_complete {level=challenge_tower:String}" }, game.Events("level_complete"));
        Assert.Equal(new[] { "main", "nextStage", "reward" }, game.ShownButtons());
        Assert.Equal(LevelMode.Challenge, LevelManager.currentLevelMode);
        Assert.Equal(4, LevelCreator.CurrentLevel);
        // Three chapters use the first three pips, and two of them are done. Pips after those are
        // left unread.
        Assert.Equal(new[] { true, true, false }, win.stagePips.Take(3).Select(p => p.Color == Scene.Theme.Accent));

        LeaveThroughAnInterstitial(game, win.nextStageButton, () => Assert.True(LevelCreator.ForcePlay));
        Assert.Equal(new[] { "interstitial_ad_showed {placement=next_challenge_stage:String}" }, game.Events("interstitial_ad_showed"));
        game.WaitForCountdown();
        Assert.Equal("tower_3", game.Creator.levelTemplate!.name);
    }

    [Fact]
    public void MainInTheMiddleOfAChallengeGivesUpItsChaptersAndGoesHome()
    {
        using var game = Quiet(currentLevel: 4, InChallenge(0));
        game.WaitForCountdown();
        game.WinTheLevel();
        var tower = LevelManager.currentChallengeData!;
        Assert.Equal(1, tower.CurrentChapter);
        LeaveThroughAnInterstitial(game, game.Ui.winScreen.mainButton, () =>
        {
            // The win had moved the challenge to chapter 1. The tap on main puts it back to 0 and
            // the mode back to Normal at once, so the reload already finds an ordinary start.
            Assert.Equal(0, tower.CurrentChapter);
            Assert.False(LevelCreator.ForcePlay);
            Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        });
        Assert.Equal(new[] { "interstitial_ad_showed {placement=go_main_after_challenge:String}" }, game.Events("interstitial_ad_showed"));
        // Gives a level ample time to start if one were going to. The null level afterwards shows
        // that the game really rests on the home screen.
        game.Seconds(3f);
        Assert.True(game.Shown(game.Ui.homeScreen));
        Assert.Null(game.Creator.level);
    }

    /// <summary>
    /// Chapter index 2 is the last of three: the win brings CurrentChapter to 3, equal to the
    /// number of chapters, and that completes the challenge. The next level is "Level 5", from the
    /// stored 4 that a challenge does not change.
    /// </summary>
    [Fact]
    public void TheLastChapterCompletesTheChallengeAndOffersNextLevelAndTheList()
    {
        using var game = Quiet(currentLevel: 4, InChallenge(2));
        game.WaitForCountdown();
        game.WinTheLevel();
        var win = game.Ui.winScreen;
        var tower = LevelManager.currentChallengeData!;
        Assert.Equal("CHALLENGE COMPLETED!", win.levelCompleteText.Shown);
        Assert.True(tower.IsComplete);
        Assert.Equal(3, tower.CurrentChapter);
        Assert.Equal("Level 5", win.nextLevelText.Shown);
        Assert.Equal(new[] { "play", "challenges" }, game.ShownButtons());
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);

        int loads = SceneManager.LoadCount;
        game.Tap(win.challengeButton);
        Assert.False(LevelCreator.ForcePlay);
        // The flag carries the wish to see the challenge list across the reload. The new scene
        // uses it once and clears it, or later reloads would land on the list again.
        Assert.True(LevelManager.goChallenges);
        Assert.DoesNotContain("Ad not ready", Log.Recent); // asked for only when one is ready
        game.WaitForReload(loads);
        Assert.False(LevelManager.goChallenges);
        Assert.True(game.Shown(game.Ui.challenges));
        Assert.False(game.Shown(game.Ui.homeScreen));
        game.Tap(game.Ui.challenges.BackButton);
        Assert.True(game.Shown(game.Ui.homeScreen));
    }

    [Fact]
    public void ASpecialWinLeavesTheStoredLevelAndLeadsToTheLevelList()
    {
        var bonus = WinWorld.Special("bonus", 2);
        // The special level is handed straight to LevelManager and is not in the lists, which
        // Quiet leaves empty, so nothing is announced after the win.
        using var game = Quiet(currentLevel: 6, () =>
        {
            LevelManager.currentLevelMode = LevelMode.Special;
            LevelManager.currentSpecialLevelData = bonus;
        });
        game.WaitForCountdown();
        game.WinTheLevel();
        var win = game.Ui.winScreen;
        Assert.Equal("Level complete!", win.levelCompleteText.Shown);
        Assert.Equal("Level 7", win.nextLevelText.Shown);
        // In Chinese, the headline is the system's own text.
        Kestrix.Game.Foundation.Texts.Choose(StoredKeys.LanguageChinese);
        Assert.Equal("关卡完成", win.levelCompleteText.Shown);
        Assert.Equal("第7关", win.nextLevelText.Shown);
        // The language is static, so it is put back to English; a test that runs later would
        // otherwise read Chinese texts.
        Kestrix.Game.Foundation.Texts.Choose(StoredKeys.LanguageEnglish);
        Assert.Equal(6, LevelCreator.CurrentLevel);
        Assert.True(bonus.IsUnlocked());
        Assert.Equal(new[] { "level_complete {level=special_bonus:String}" }, game.Events("level_complete"));
        Assert.Equal(LevelMode.Normal, LevelManager.currentLevelMode);
        Assert.True(game.Shown(win.completePlane));
        // With no special levels or challenges in the lists the strip is a bare block of five
        // levels. Specials and challenges would add entries of their own.
        Assert.Equal(5, HomeScreenTests.Strip(win.progressParent).Split(' ').Length);

        int loads = SceneManager.LoadCount;
        game.Tap(win.collectionButton);
        // goCollection works as goChallenges does: set by the tap, used by the next scene to open
        // the level list, and then cleared.
        Assert.True(LevelManager.goCollection);
        Assert.False(LevelCreator.ForcePlay);
        Assert.Contains("Ad not ready", Log.Recent); // asked for whether or not one is ready
        game.WaitForReload(loads);
        Assert.True(game.Shown(game.Ui.collectionScreen));
        Assert.False(LevelManager.goCollection);
        Assert.Null(game.Creator.level);
    }
}
