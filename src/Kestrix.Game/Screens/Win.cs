/*
 * Turns a finished level run into stored progress and a choice of ways onward. Build assembles the
 * hidden screen and wires its buttons; Start picks one of four win paths from
 * LevelManager.currentLevelMode and MyLevels.playing, and that path updates the stored state and
 * shows its own plates and buttons. The button handlers set static navigation fields before Leave
 * calls UIManager.ReloadGame, as those fields carry the choice over the reload. A normal win can
 * also queue popups through UIManager.ShowWhenFree, with the play and collection buttons hidden
 * until one closes.
 */
using System.Globalization;
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;
using Kestrix.Game.Services;

namespace Kestrix.Game.Screens;

/// <summary>
/// The screen over the win view. Its start-up turns the win into progress (the stored level or the challenge
/// chapter moves on, a finished challenge is stored complete), reports it, offers the buttons of its case and,
/// two seconds after a normal win, announces the special level or challenge that win made available. Every
/// button leaves through the reload.
/// </summary>
public sealed class Win : Node
{
    public Foundation.Text levelCompleteText = null!;
    /// <summary>
    /// The label inside playButton, not a text of its own: setting its data changes the number on
    /// that button.
    /// </summary>
    public Foundation.Text nextLevelText = null!;
    public Node blockAll = null!;
    /// <summary>
    /// The plate with the progress strip. Build leaves it hidden and gamePlane showing, so the
    /// challenge path switches neither, while the other three paths swap them.
    /// </summary>
    public Node completePlane = null!;
    public Node gamePlane = null!;
    public Foundation.Text timeText = null!;
    public Foundation.Button playButton = null!;
    public Foundation.Button collectionButton = null!;
    public Foundation.Button challengeButton = null!;
    public Foundation.Button mainButton = null!;
    public Foundation.Button nextStageButton = null!;
    /// <summary>
    /// Really the PillText on the pill's backdrop, so activating or deactivating it takes the
    /// backdrop along with the words.
    /// </summary>
    public Foundation.Text challengeRewardText = null!;
    public Node progressParent = null!;
    public Template<LevelProgressNode> normalNodeTemplate = null!;
    public Template<LevelProgressNode> specialNodeTemplate = null!;
    public Template<LevelProgressNode> challengeNodeTemplate = null!;

    /// <summary>The challenge's picture beside its stages.</summary>
    public UiImage challengeImage = null!;
    /// <summary>The stages of the challenge, one pip each, filled up to the stage just won.</summary>
    public readonly List<UiImage> stagePips = new();

    /// <summary>
    /// Seconds between a normal win and its announcement. The play and collection buttons are
    /// already hidden during this wait, so the player can't leave by them before the popup comes.
    /// </summary>
    public const float AnnounceDelay = 2f;
    /// <summary>The stored level at which the player is asked for a review: the third level has just been won.</summary>
    public const int ReviewLevel = 3;
    /// <summary>
    /// The number of pips Build creates. ShowStages only switches these on and off, so a challenge
    /// with more chapters than this still shows eight pips.
    /// </summary>
    public const int MaxStages = 8;
    /// <summary>Room kept free under the buttons for the banner.</summary>
    public const float BottomMargin = 190;

    protected override void Start()
    {
        // Both buttons go on before the case is chosen, because the challenge path and the
        // announcements switch them off again. Run after the switch, these calls would undo that.
        playButton.Activate();
        collectionButton.Activate();
        switch (LevelManager.currentLevelMode)
        {
            case LevelMode.Challenge:
                ChallengeWin();
                break;
            case LevelMode.Special:
                SpecialWin();
                break;
            default:
                // An own level has no mode of its own: it is recognised by MyLevels.playing, and
                // only when the mode is neither Challenge nor Special.
                if (Data.Import.MyLevels.playing is { } mine) MyLevelWin(mine);
                else NormalWin();
                break;
        }
    }

    private void NormalWin()
    {
        // The stored level counts from zero and n keeps its value from before the win. With n = 4,
        // level 5 was won: analytics and the headline get 5, the stored level becomes 5 and the
        // play button offers 6.
        int n = LevelCreator.CurrentLevel;
        // Drawn before the stored level moves on, so the strip shows the block of the level just
        // won. After the fifth level of a block it would otherwise already show the next one.
        CreateProgressLevel();
        AnalyticsManager.Instance.LevelComplete(n + 1);
        Celebrate();
        levelCompleteText.SetData(new[] { n + 1 });
        // The two checks stand on either side of the increase on purpose: specials are matched
        // against the old stored level, challenges against the new one. Winning at 4 announces a
        // special whose levelToUnlock is 4 and challenges whose levelToUnlock is 5. Moving either
        // call shifts its announcements by one level.
        CheckNewSpecialCollectionAvailable();
        LevelCreator.CurrentLevel = n + 1;
        CheckNewChallengeAvailable();
        nextLevelText.SetData(new[] { n + 2 });
        completePlane.Activate();
        gamePlane.Deactivate();
        if (LevelCreator.CurrentLevel == ReviewLevel) ApplicationManager.Instance?.AndroidRequestReview();
    }

    public const string MyLevelHeadline = "YOUR LEVEL COMPLETE!";
    public const string BestTimeLabel = "Best time {0}";

    /// <summary>A level of one's own: its best time is kept; the stored level and the main sequence stay.</summary>
    private void MyLevelWin(LevelTemplate mine)
    {
        CreateProgressLevel();
        AnalyticsManager.Instance.LevelComplete(Data.Import.MyLevels.AnalyticsName(mine.name));
        Celebrate();
        // Without a LevelCreator the time counts as 0 seconds, and that value is also what
        // RecordTime receives.
        float seconds = LevelCreator.Instance?.timeToComplete ?? 0;
        bool best = Data.Import.MyLevels.RecordTime(mine.name, seconds);
        levelCompleteText.SetText(MyLevelHeadline);
        timeText.Activate();
        timeText.SetText((best ? "New best time " : "Time ") + Data.Import.MyLevelTimes.Format(seconds));
        // One more than the stored level, not two as in NormalWin, since this win doesn't advance
        // it: a stored 6 offers level 7.
        nextLevelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
        completePlane.Activate();
        gamePlane.Deactivate();
        // The next reload plays the main sequence again, unless a retry asks for this level.
        Data.Import.MyLevels.playing = null;
    }

    private void ChallengeWin()
    {
        var challenge = LevelManager.currentChallengeData;
        if (challenge != null) AnalyticsManager.Instance.LevelComplete("challenge_" + challenge.name);
        Celebrate();
        // c is the chapter just won, counted from zero, and is read before the stored chapter
        // moves on. With 3 chapters, c = 0 shows stage 1 and stores 1, and 1 < 3 offers the next
        // stage; c = 2 stores 3 and falls through to the finished case. A missing challenge gives
        // 0 of 0, which also ends as finished, with no pips shown.
        int c = challenge?.CurrentChapter ?? 0;
        int total = challenge?.TotalChapter ?? 0;
        levelCompleteText.SetKey(TextKeys.WinStage, c + 1);
        if (challenge != null) challenge.CurrentChapter = c + 1;
        ShowStages(c + 1, total);
        challengeImage.Sprite = challenge?.challengeSprite;
        playButton.Deactivate();
        collectionButton.Deactivate();
        if (c + 1 < total)
        {
            // The mode stays Challenge on this way out, so a reload from here carries on with the
            // chapter stored above. OnMainButtonClicked has to reset it for the same reason.
            nextStageButton.Activate();
            mainButton.Activate();
            challengeRewardText.Activate();
            return;
        }
        if (challenge != null) challenge.IsComplete = true;
        // Replaces the stage headline set above, which stands only while chapters remain.
        levelCompleteText.SetKey(TextKeys.WinChallenge);
        nextLevelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
        playButton.Activate();
        challengeButton.Activate();
        LevelManager.currentLevelMode = LevelMode.Normal;
    }

    private void SpecialWin()
    {
        CreateProgressLevel();
        var special = LevelManager.currentSpecialLevelData;
        if (special != null) AnalyticsManager.Instance.LevelComplete("special_" + special.name);
        Celebrate();
        levelCompleteText.SetKey(TextKeys.WinSpecial);
        nextLevelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
        completePlane.Activate();
        gamePlane.Deactivate();
        // Ends the special run here and not in a button handler, so that the next reload plays the
        // main sequence whichever button is pressed.
        LevelManager.currentLevelMode = LevelMode.Normal;
    }

    private void Celebrate()
    {
        SoundManager.Instance?.OnWin();
        UIManager.Instance?.gameScreen.Deactivate();
    }

    /// <summary>The strip of the block of the stored level, rebuilt on every win.</summary>
    public void CreateProgressLevel() =>
        LevelProgressNode.CreateStrip(progressParent.Transform, normalNodeTemplate, specialNodeTemplate, challengeNodeTemplate, LevelCreator.CurrentLevel);

    private void ShowStages(int won, int total)
    {
        // Goes through all the pips, not just the first total, so that the surplus ones are
        // hidden. With won = 2 and total = 5, pips 0 and 1 take the accent colour, 2 to 4 the bar
        // colour, and 5 to 7 are off.
        for (int i = 0; i < stagePips.Count; i++)
        {
            var pip = stagePips[i];
            pip.GameObject.SetActive(i < total);
            pip.Color = i < won ? Theme.Accent : Theme.Bar;
        }
    }

    // Announcements ----------------------------------------------------------------

    /// <summary>The first special level this win opens is announced two seconds from now.</summary>
    private void CheckNewSpecialCollectionAvailable()
    {
        // Still the level from before this win, as NormalWin calls this ahead of the increase.
        // Find returns the first match only, so a second special with the same levelToUnlock isn't
        // announced.
        int n = LevelCreator.CurrentLevel;
        var opened = LevelStorage.GetSpecialLevelCollection().levelTemplates.Find(t => t.levelToUnlock == n);
        if (opened == null) return;
        HideLeaveButtons();
        Sequence(Delay(AnnounceDelay), Complete(() => UIManager.Instance!.ShowWhenFree(() =>
        {
            var popup = UIManager.Instance!.popupSpecialLevel;
            popup.Show(opened);
            // Subscribed only when the popup is really shown, which may be well after the delay if
            // another popup is open. The handler unsubscribes itself, so each showing brings the
            // buttons back once.
            popup.PopupClosed += OnSpecialPopupClosed;
        })));
    }

    /// <summary>Every challenge the stored level has just reached is announced two seconds from now, all on the one popup.</summary>
    private void CheckNewChallengeAvailable()
    {
        // Already the raised level, as NormalWin calls this after the increase.
        int n = LevelCreator.CurrentLevel;
        foreach (var challenge in LevelStorage.GetChallengeCollection().challengeDatas)
        {
            if (challenge.levelToUnlock != n) continue;
            HideLeaveButtons();
            var announced = challenge;
            // Each match gets its own delay and its own turn. The first one due opens the popup;
            // the others find it open, wait in UIManager's queue, and reuse it after it has
            // closed.
            Sequence(Delay(AnnounceDelay), Complete(() => UIManager.Instance!.ShowWhenFree(() =>
            {
                var popup = UIManager.Instance!.popupChallengeUnlocked;
                popup.Show(announced);
                popup.PopupClosed += OnChallengeUnlockedPopupClosed;
            })));
        }
    }

    private void HideLeaveButtons()
    {
        playButton.Deactivate();
        collectionButton.Deactivate();
    }

    private void OnSpecialPopupClosed()
    {
        if (UIManager.Instance is { } ui) ui.popupSpecialLevel.PopupClosed -= OnSpecialPopupClosed;
        ShowLeaveButtons();
    }

    private void OnChallengeUnlockedPopupClosed()
    {
        if (UIManager.Instance is { } ui) ui.popupChallengeUnlocked.PopupClosed -= OnChallengeUnlockedPopupClosed;
        ShowLeaveButtons();
    }

    /// <summary>
    /// Runs after each announcement closes, not just the last, so with several waiting the buttons
    /// are back before the next popup opens.
    /// </summary>
    private void ShowLeaveButtons()
    {
        playButton.Activate();
        collectionButton.Activate();
    }

    // Buttons ----------------------------------------------------------------------

    public void OnNextLevelButtonClicked()
    {
        // Covers the screen before anything else, so that a second tap can't start another reload.
        blockAll.Activate();
        LevelManager.currentLevelMode = LevelMode.Normal;
        LevelCreator.ForcePlay = true;
        Leave("level_complete", whenReady: false);
    }

    public void OnCollectionButtonClicked()
    {
        blockAll.Activate();
        LevelManager.currentLevelMode = LevelMode.Normal;
        LevelCreator.ForcePlay = false;
        LevelManager.goCollection = true;
        Leave("level_complete", whenReady: false);
    }

    public void OnChallengeButtonClicked()
    {
        // Sets no mode, because this button appears only after a finished challenge, where
        // ChallengeWin has already put it back to Normal.
        LevelCreator.ForcePlay = false;
        LevelManager.goChallenges = true;
        Leave("level_complete", whenReady: true);
    }

    public void OnNextStageButtonClicked()
    {
        // The chapter needs no change here: ChallengeWin has already stored the next one.
        LevelManager.currentLevelMode = LevelMode.Challenge;
        LevelCreator.ForcePlay = true;
        Leave("next_challenge_stage", whenReady: true);
    }

    /// <summary>Home in the middle of a challenge: its chapters won so far are given up.</summary>
    public void OnMainButtonClicked()
    {
        if (LevelManager.currentChallengeData is { } challenge) challenge.CurrentChapter = 0;
        LevelManager.currentLevelMode = LevelMode.Normal;
        LevelCreator.ForcePlay = false;
        Leave("go_main_after_challenge", whenReady: true);
    }

    /// <summary>The reload first, so that an interstitial covers it; the ad reports its placement once closed.</summary>
    private static void Leave(string placement, bool whenReady)
    {
        UIManager.Instance!.ReloadGame();
        var ads = Advertisements.Instance;
        // With whenReady the ad is skipped when none is loaded; without it, ShowInterstitial is
        // called regardless. The reload above goes ahead either way.
        if (whenReady && !ads.IsInterstitialReady()) return;
        ads.ShowInterstitial(() => AnalyticsManager.Instance.InterstitialAdEvent(placement));
    }

    // Layout -----------------------------------------------------------------------

    public static Win Build(Transform root)
    {
        var rt = ScreenLayout.Screen(root, "winScreen");
        var screen = rt.GameObject.AddComponent<Win>();
        var ui = new GameUi(rt);
        screen.normalNodeTemplate = LevelProgressNode.NormalTemplate();
        screen.specialNodeTemplate = LevelProgressNode.SpecialTemplate();
        screen.challengeNodeTemplate = LevelProgressNode.ChallengeTemplate();

        var top = ui.Column("Top", Theme.SpaceM, alignment: TextAnchor.UpperCenter, stretch: false)
            .Placed(AnchorPreset.Top, new Vector2(Canvas.ReferenceSize.X - 2 * Theme.SpaceL, 0), new Vector2(0, Theme.SpaceXL));
        top.FitHeight = true;
        var inTop = ui.In(top);
        screen.levelCompleteText = inTop.Label("levelCompleteText", TextKeys.WinLevel, Theme.Title, Theme.OnColor, bold: true);
        var headline = screen.levelCompleteText.GetComponent<UiText>()!;
        headline.Outline = 5;
        headline.OutlineColor = Theme.BackgroundBottom;
        screen.timeText = inTop.Caption("timeText", "", Theme.OnColor);
        screen.timeText.Deactivate();

        // After a challenge chapter: how far the model has come.
        var (game, inGame) = LevelProgressNode.Plate(inTop, "gamePlane", column: false);
        screen.challengeImage = inGame.Image("challengeImage", null).Sized(120, 120);
        screen.challengeImage.CornerRadius = Theme.RadiusSmall;
        for (int i = 0; i < MaxStages; i++)
        {
            var pip = inGame.Panel("Stage" + i.ToString(CultureInfo.InvariantCulture), Theme.Bar, 22).Sized(88, 44);
            pip.BorderWidth = 4;
            pip.BorderColor = Theme.OnColor;
            screen.stagePips.Add(pip);
        }
        screen.gamePlane = game.GameObject.AddComponent<Node>();

        var bottom = ui.Column("Buttons", Theme.SpaceM, alignment: TextAnchor.LowerCenter, stretch: false)
            .Placed(AnchorPreset.Bottom, new Vector2(Canvas.ReferenceSize.X - 2 * Theme.SpaceXL, 0), new Vector2(0, BottomMargin));
        bottom.FitHeight = true;
        var inBottom = ui.In(bottom);
        // After normal and special wins: the block of five the level belonged to.
        var (complete, inPlane) = LevelProgressNode.Plate(inBottom, "completePlane", column: true);
        inPlane.Caption("Caption", TextKeys.WinProgress, Theme.OnColor.WithAlpha(0.8f));
        var strip = LevelProgressNode.BuildStripParent(inPlane);
        screen.progressParent = strip.GameObject.AddComponent<Node>();
        screen.completePlane = complete.GameObject.AddComponent<Node>();
        complete.GameObject.SetActive(false);

        screen.challengeRewardText = ScreenLayout.Pill(inBottom, "challengeRewardText", TextKeys.WinReward, Theme.Caption, Theme.OnColor);
        // The field must end up holding the wrapper, not the inner label, or the Deactivate below
        // would leave an empty backdrop on screen.
        screen.challengeRewardText = PillOf(screen.challengeRewardText);
        screen.challengeRewardText.Deactivate();

        // The play and next stage buttons share this row and are never shown together. The fixed
        // height keeps the layout still while an announcement hides the play button.
        var main = inBottom.In(inBottom.Row("MainRow", Theme.SpaceM).Sized(height: Theme.ButtonHeight + Theme.ButtonLip));
        screen.playButton = main.Button("playButton", TextKeys.WinNext, Icons.Play, ButtonKind.Primary, 640);
        screen.nextLevelText = GameUi.LabelOf(screen.playButton)!;
        screen.nextStageButton = main.Button("nextStageButton", TextKeys.WinNextStage, Icons.Play, ButtonKind.Primary, 640);
        screen.nextStageButton.Deactivate();

        var more = inBottom.In(inBottom.Row("MoreRow", Theme.SpaceM).Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        screen.collectionButton = more.Button("collectionButton", TextKeys.Levels, Icons.Star, ButtonKind.Secondary, 420, Theme.ButtonHeightSmall);
        screen.challengeButton = more.Button("challengeButton", TextKeys.Challenges, Icons.Star, ButtonKind.Accent, 480, Theme.ButtonHeightSmall);
        screen.challengeButton.Deactivate();
        screen.mainButton = more.Button("mainButton", TextKeys.Home, Icons.Home, ButtonKind.Neutral, 420, Theme.ButtonHeightSmall);
        screen.mainButton.Deactivate();

        screen.playButton.pointerClick.AddListener(screen.OnNextLevelButtonClicked);
        screen.collectionButton.pointerClick.AddListener(screen.OnCollectionButtonClicked);
        screen.challengeButton.pointerClick.AddListener(screen.OnChallengeButtonClicked);
        screen.nextStageButton.pointerClick.AddListener(screen.OnNextStageButtonClicked);
        screen.mainButton.pointerClick.AddListener(screen.OnMainButtonClicked);

        // Added after the columns so that, as the later child, it lies over the buttons when
        // activated.
        screen.blockAll = ScreenLayout.Blocker(rt);
        // Handed over inactive because Start credits a win: the screen must not come up before a
        // level has been won.
        rt.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The text of a pill, held by the pill itself, so that showing and hiding takes the backdrop along.</summary>
    private static Foundation.Text PillOf(Foundation.Text label)
    {
        // The label's parent is the pill's backdrop, so the new component lives on the object that
        // is to be shown and hidden.
        var text = label.Transform.Parent!.GameObject.AddComponent<PillText>();
        // Set before the key, since Show uses the label without a null check.
        text.label = label;
        text.parameter = label.parameter;
        // The pill's text is bound now, not the label it forwards to.
        text.key = label.key;
        // Clears the label's own key so that only the pill's text looks it up and the two don't
        // both write the label.
        label.key = null;
        return text;
    }

    /// <summary>
    /// Looks up its text like any other Foundation.Text but draws nothing itself: Show passes the
    /// finished string to the inner label.
    /// </summary>
    private sealed class PillText : Foundation.Text
    {
        public Foundation.Text label = null!;
        protected override void Show(string s) => label.SetText(s);
    }
}
