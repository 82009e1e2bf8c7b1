using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Timing;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Soak;

namespace Kestrix.Game.Screens;

/// <summary>
/// For screenshots: once the level's countdown runs, brings one screen up the way play would (the time runs
/// out, the extension is used up, the settings button is pressed, the shapes fly home and the level is won).
/// A challenge stage is played from the first challenge: its first chapter, or its last one to finish it.
/// The home screen needs none of this: it is what a later launch opens on.
/// </summary>
public sealed class ScreenPreview : Component
{
    public static readonly string[] Names =
    {
        "game", "time-up", "failed", "settings", "settings-keys", "rate", "win", "win-special", "win-stage", "win-challenge",
        "special-unlocked", "challenge-unlocked", "levels", "challenges", "my-levels",
        "levels-middle", "level-preview", "challenge-preview", "tap-to-continue", "lesson-hold",
        "gift", "challenge-failed", "review",
    };

    /// <summary>The screens seen from the home screen, without a level run.</summary>
    private static bool IsList(string name) => name is "levels" or "challenges" or "my-levels" or "levels-middle" or "level-preview" or "challenge-preview";

    public string screen = "game";

    protected override void Awake()
    {
        // Before the level run starts, which may be before the field is set: which level it plays.
        string which = GameBoot.Options.Open ?? screen;
        // Every screen but the lists is seen in or after a level run.
        if (!IsList(which)) LevelCreator.ForcePlay = true;
        switch (which)
        {
            case "win-stage" or "win-challenge" or "challenge-failed":
                var challenge = LevelStorage.GetChallengeCollection().challengeDatas[0];
                challenge.CurrentChapter = which == "win-challenge" ? challenge.TotalChapter - 1 : 0;
                LevelManager.currentLevelMode = LevelMode.Challenge;
                LevelManager.currentChallengeData = challenge;
                LevelManager.challengeTime = challenge.time;
                LevelCreator.ForcePlay = true;
                break;
            case "win-special":
                LevelManager.currentLevelMode = LevelMode.Special;
                LevelManager.currentSpecialLevelData = LevelStorage.GetSpecialLevelCollection().levelTemplates[0];
                LevelCreator.ForcePlay = true;
                break;
        }
    }

    protected override void Start() => StartRoutine(Open());

    /// <summary>A finger presses the picture and drags it to the right and up, and stays down.</summary>
    private static IEnumerator TurnWithTheFinger(Kestrix.Engine.UI.RawImage picture)
    {
        yield return null;
        var centre = picture.RectTransform!.LocalToCanvas(System.Numerics.Vector2.Zero);
        var to = Screen.CanvasToScreen(centre + new System.Numerics.Vector2(180, 90));
        yield return Gestures.Drag(Screen.CanvasToScreen(centre), to, moves: 20, holdFrames: 0, letGo: false);
    }

    private IEnumerator Open()
    {
        var ui = UIManager.Instance!;
        if (IsList(screen))
        {
            yield return null;
            if (screen is "challenges" or "challenge-preview") ui.homeScreen.OnChallengeButtonClicked();
            else if (screen == "my-levels") ui.homeScreen.OnMyLevelsButtonClicked();
            else ui.homeScreen.OnCollectionButtonClicked();
            yield return null;
            yield return null;
            if (screen == "levels-middle")
            {
                var list = ui.collectionScreen.list;
                list.Scroller.SetOffset(new System.Numerics.Vector2(0, list.Scroller.MaxOffset.Y / 2));
            }
            if (screen == "level-preview")
            {
                var levels = LevelStorage.GetMainCollection().levelTemplates;
                // The largest finished picture: the most to turn.
                var done = levels.Where(t => t.IsUnlocked()).OrderByDescending(t => t.row * t.col).FirstOrDefault() ?? levels[0];
                ui.collectionScreen.OnPreviewLevel(done);
                yield return TurnWithTheFinger(ui.collectionScreen.PreviewImage);
            }
            if (screen == "challenge-preview")
            {
                var challenge = LevelStorage.GetChallengeCollection().challengeDatas[0];
                ui.challenges.OnPreviewChallenge();
                ui.challenges.SetPreviewTitle(TextKeys.ChallengeName(challenge.name));
                LevelPreviewController.Instance?.ShowChallengePrevew(challenge);
            }
            yield break;
        }
        if (screen == "lesson-hold")
        {
            // The first level's lesson while a shape is held: its ghost, the arrow and the label.
            yield return Wait.Until(() => LevelCreator.Instance is { shapeSelector.Enabled: true });
            yield return Wait.Seconds(1.5f);
            var from = Gestures.GrabPoint(LevelCreator.Instance!.shapes[0], Kestrix.Engine.Rendering.Camera.Main!);
            yield return Gestures.Drag(from, from + new System.Numerics.Vector2(0, 160), moves: 20, holdFrames: 0, letGo: false);
            yield break;
        }
        if (screen == "tap-to-continue")
        {
            // The first level's lesson: its first shape placed, the countdown held for the tap.
            yield return Wait.Until(() => LevelCreator.Instance is { shapeSelector.Enabled: true });
            var first = LevelCreator.Instance!.shapes[0];
            first.OnHint(null);
            yield break;
        }
        yield return Wait.Until(() => LevelCreator.Instance is { IsStartCountdown: true });
        var creator = LevelCreator.Instance!;
        switch (screen)
        {
            case "time-up":
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "failed" or "challenge-failed":
                creator.AddMoreTime();
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "settings":
                ui.gameScreen.OnButtonSettingClicked();
                break;
            case "settings-keys":
                // As after four presses of Tab: the ring round the colour symbols' row.
                ui.gameScreen.OnButtonSettingClicked();
                ui.GetComponent<ScreenKeys>()!.Focus(ui.popupSettings.toggleSymbols.GetComponentInChildren<Foundation.Button>());
                break;
            case "rate":
                ui.popupRate.Activate();
                break;
            case "gift":
                ui.popupGift.ShowPopup(null);
                break;
            case "review":
                Services.ApplicationManager.Instance?.AndroidRequestReview();
                break;
            case "win" or "win-special" or "win-stage" or "win-challenge" or "special-unlocked" or "challenge-unlocked":
                // The middle-of-level interstitial would cover the picture.
                Ads.Advertisements.Instance.canShowInterstitial = false;
                foreach (var shape in creator.shapes)
                    if (!shape.IsPlaced) shape.OnHint(null);
                yield return Wait.Seconds(0.7f);
                creator.CheckWin();
                yield return Wait.Until(() => ui.winScreen.GameObject.ActiveSelf);
                yield return null;
                if (screen == "special-unlocked") ui.popupSpecialLevel.Show(LevelStorage.GetSpecialLevelCollection().levelTemplates[0]);
                if (screen == "challenge-unlocked") ui.popupChallengeUnlocked.Show(LevelStorage.GetChallengeCollection().challengeDatas[0]);
                break;
        }
    }
}
