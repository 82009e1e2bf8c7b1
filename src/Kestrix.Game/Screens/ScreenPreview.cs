using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Timing;
using Kestrix.Game.Data;
using Kestrix.Game.Play;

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
        "special-unlocked", "challenge-unlocked", "levels", "challenges",
    };

    public string screen = "game";

    protected override void Awake()
    {
        // Before the level run starts, which may be before the field is set: which level it plays.
        string which = GameBoot.Options.Open ?? screen;
        // Every screen but the lists is seen in or after a level run.
        if (which is not ("levels" or "challenges")) LevelCreator.ForcePlay = true;
        switch (which)
        {
            case "win-stage" or "win-challenge":
                var challenge = LevelStorage.GetChallengeCollection().challengeDatas[0];
                challenge.CurrentChapter = which == "win-stage" ? 0 : challenge.TotalChapter - 1;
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

    private IEnumerator Open()
    {
        var ui = UIManager.instance!;
        if (screen is "levels" or "challenges")
        {
            yield return null;
            if (screen == "levels") ui.homeScreen.OnCollectionButtonClicked();
            else ui.homeScreen.OnChallengeButtonClicked();
            yield break;
        }
        yield return Wait.Until(() => LevelCreator.instance is { IsStartCountdown: true });
        var creator = LevelCreator.instance!;
        switch (screen)
        {
            case "time-up":
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "failed":
                creator.AddMoreTime();
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "settings":
                ui.gameScreen.OnButtonSettingClicked();
                break;
            case "settings-keys":
                // As after four presses of Tab: the ring on the colour symbols' switch.
                ui.gameScreen.OnButtonSettingClicked();
                ui.GetComponent<ScreenKeys>()!.Focus(ui.popupSettings.toggleSymbols.GetComponentInChildren<Foundation.Button>());
                break;
            case "rate":
                ui.popupRate.Activate();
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
