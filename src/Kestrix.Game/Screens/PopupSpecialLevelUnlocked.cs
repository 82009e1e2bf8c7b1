/*
 * Offers the special level passed to Show and, through the video path inherited from UnlockPopup,
 * turns it into the level to play. Build wires the play button once, while Show supplies the level
 * each time. The choice is handed on through static fields of LevelManager and LevelCreator rather
 * than through a direct call.
 */
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>Announces a special level a win has opened: play it now for a rewarded video, or let it go.</summary>
public sealed class PopupSpecialLevelUnlocked : UnlockPopup
{
    private LevelTemplate? levelData;
    public UiImage levelImage = null!;

    public const float LoseItDelay = 4f;
    public const string Placement = "play_special_level";

    /// <summary>The level announced.</summary>
    public LevelTemplate? LevelData => levelData;

    public void Show(LevelTemplate data)
    {
        // Must be set by Show before a press on play, because the callback reads this field when
        // it runs.
        levelData = data;
        Show(levelImage, data.levelSprite, LoseItDelay);
    }

    public void OnPlayButtonClicked() => PlayForVideo(Placement, () =>
    {
        // Mode and level data belong together: PopupTimeUp, for one, reads the data only when the
        // mode is Special.
        LevelManager.currentLevelMode = LevelMode.Special;
        LevelManager.currentSpecialLevelData = levelData;
        LevelCreator.ForcePlay = true;
    });

    public static PopupSpecialLevelUnlocked Build(Transform root)
    {
        var popup = Build<PopupSpecialLevelUnlocked>(root, "popupSpecialLevel", TextKeys.SpecialUnlockedTitle,
            TextKeys.SpecialUnlockedBody, out var image);
        popup.levelImage = image;
        popup.buttonPlay.pointerClick.AddListener(popup.OnPlayButtonClicked);
        return popup;
    }
}
