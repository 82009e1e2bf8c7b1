using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>Announces a special level a win has opened: play it now for a rewarded video, or let it go.</summary>
public sealed class PopupSpecialLevelUnlocked : PopupBase
{
    public override Foundation.Button? MainButton => buttonPlay;
    public override Foundation.Button? WayOut => buttonLoseIt;

    private LevelTemplate? levelData;
    public UiImage levelImage = null!;
    public Foundation.Button buttonLoseIt = null!;
    public Foundation.Button buttonPlay = null!;

    /// <summary>Raised when the popup is let go, not when the level is played.</summary>
    public event Action? PopupClosed;

    public const float LoseItDelay = 4f;
    public const string Placement = "play_special_level";

    /// <summary>The level announced.</summary>
    public LevelTemplate? LevelData => levelData;

    public void Show(LevelTemplate data)
    {
        buttonLoseIt.Deactivate();
        levelData = data;
        levelImage.Sprite = data.levelSprite;
        Activate();
        Sequence(Delay(LoseItDelay), Complete(() => buttonLoseIt.Activate()));
    }

    public void Hide()
    {
        PopupClosed?.Invoke();
        Deactivate();
    }

    public void OnPlayButtonClicked() => UnlockPopup.PlayForVideo(this, Placement, () =>
    {
        LevelManager.currentLevelMode = LevelMode.Special;
        LevelManager.currentSpecialLevelData = levelData;
        LevelCreator.ForcePlay = true;
    });

    public void OnButtonLoseItClicked() => Hide();

    public static PopupSpecialLevelUnlocked Build(Transform root)
    {
        var popup = UnlockPopup.Build<PopupSpecialLevelUnlocked>(root, "popupSpecialLevel", TextKeys.SpecialUnlockedTitle,
            TextKeys.SpecialUnlockedBody, out var image, out var play, out var loseIt);
        popup.levelImage = image;
        popup.buttonPlay = play;
        popup.buttonLoseIt = loseIt;
        play.pointerClick.AddListener(popup.OnPlayButtonClicked);
        loseIt.pointerClick.AddListener(popup.OnButtonLoseItClicked);
        return popup;
    }
}
