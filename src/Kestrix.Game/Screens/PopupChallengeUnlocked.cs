using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>Announces a challenge the stored level has reached: start it now for a rewarded video, or let it go.</summary>
public sealed class PopupChallengeUnlocked : PopupBase
{
    public override Foundation.Button? MainButton => buttonPlay;
    public override Foundation.Button? WayOut => buttonLoseIt;

    private ChallengeData? data;
    public UiImage challengeImage = null!;
    public Foundation.Button buttonLoseIt = null!;
    public Foundation.Button buttonPlay = null!;

    /// <summary>Raised when the popup is let go, not when the challenge is played.</summary>
    public event Action? PopupClosed;

    public const float LoseItDelay = 2f;
    public const string Placement = "play_challenge";

    /// <summary>The challenge announced.</summary>
    public ChallengeData? Data => data;

    public void Show(ChallengeData data)
    {
        this.data = data;
        Activate();
        buttonLoseIt.Deactivate();
        Sequence(Delay(LoseItDelay), Complete(() => buttonLoseIt.Activate()));
        challengeImage.Sprite = data.challengeSprite;
    }

    public void OnButtonPlayClicked() => UnlockPopup.PlayForVideo(this, Placement, () =>
    {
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

    public void OnButtonLoseItClicked()
    {
        PopupClosed?.Invoke();
        Deactivate();
    }

    public static PopupChallengeUnlocked Build(Transform root)
    {
        var popup = UnlockPopup.Build<PopupChallengeUnlocked>(root, "popupChallengeUnlocked", TextKeys.ChallengeUnlockedTitle,
            TextKeys.ChallengeUnlockedBody, out var image, out var play, out var loseIt);
        popup.challengeImage = image;
        popup.buttonPlay = play;
        popup.buttonLoseIt = loseIt;
        play.pointerClick.AddListener(popup.OnButtonPlayClicked);
        loseIt.pointerClick.AddListener(popup.OnButtonLoseItClicked);
        return popup;
    }
}
