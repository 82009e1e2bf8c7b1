/*
 * Offers a challenge and, once its video has been earned, prepares the run that plays it. Show
 * stores the challenge and leaves the display to UnlockPopup; the play button passes PlayForVideo
 * a callback that fills the static state in LevelManager and LevelCreator.
 */
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>Announces a challenge the stored level has reached: start it now for a rewarded video, or let it go.</summary>
public sealed class PopupChallengeUnlocked : UnlockPopup
{
    private ChallengeData? data;
    public UiImage challengeImage = null!;

    public const float LoseItDelay = 2f;
    public const string Placement = "play_challenge";

    /// <summary>The challenge announced.</summary>
    public ChallengeData? Data => data;

    public void Show(ChallengeData data)
    {
        this.data = data;
        Show(challengeImage, data.challengeSprite, LoseItDelay);
    }

    public void OnButtonPlayClicked() => PlayForVideo(Placement, () =>
    {
        // Read when the callback runs, not at the click, so it is the challenge last given to
        // Show. Null skips the three resets below, and currentChallengeData then becomes null too.
        var challenge = data;
        if (challenge != null)
        {
            challenge.IsWatched = true;
            challenge.CurrentChapter = 0;
            LevelManager.challengeTime = challenge.time;
        }
        LevelManager.currentLevelMode = LevelMode.Challenge;
        LevelManager.currentChallengeData = challenge;
        LevelCreator.ForcePlay = true;
    });

    public static PopupChallengeUnlocked Build(Transform root)
    {
        var popup = Build<PopupChallengeUnlocked>(root, "popupChallengeUnlocked", TextKeys.ChallengeUnlockedTitle,
            TextKeys.ChallengeUnlockedBody, out var image);
        popup.challengeImage = image;
        popup.buttonPlay.pointerClick.AddListener(popup.OnButtonPlayClicked);
        return popup;
    }
}
