using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The keyboard, as a desktop player expects it: Esc opens and closes the settings during play and otherwise
/// takes the way out of the topmost popup, Enter presses the main button of the topmost popup (H, the hint,
/// is the hint shortcut's). A key does what a tap on the button on screen would do, and nothing while that
/// button is hidden.
/// </summary>
public sealed class ScreenKeys : Component
{
    public UIManager ui = null!;

    protected override void Update()
    {
        bool esc = Keyboard.WasPressed(Key.Escape), enter = Keyboard.WasPressed(Key.Enter);
        if (!esc && !enter) return;
        if (ui.blockAll.GameObject.ActiveSelf || ui.loading.GameObject.ActiveSelf) return;
        var top = TopmostPopup(out var main, out var back);
        if (top != null)
        {
            Keyboard.Consume(Key.Escape);
            Keyboard.Consume(Key.Enter);
            if (enter) Press(main);
            else if (esc && back != null) Press(back);
            else if (esc && top == ui.popupRate) top.Deactivate(); // nothing to lose: it simply closes
            return;
        }
        if (ScreenButton(enter) is { } pressed)
        {
            Keyboard.Consume(enter ? Key.Enter : Key.Escape);
            Press(pressed);
            return;
        }
        var game = ui.gameScreen;
        if (!game.GameObject.ActiveInHierarchy || LevelCreator.instance is not { level: not null } creator || creator.isWin) return;
        if (esc && Keyboard.Consume(Key.Escape)) Press(game.buttonSettings);
    }

    /// <summary>The open popup drawn on top (null when none is), with its main button and its way out.</summary>
    private Node? TopmostPopup(out Foundation.Button? main, out Foundation.Button? back)
    {
        main = back = null;
        if (Open(ui.popupChallengeUnlocked)) { main = ui.popupChallengeUnlocked.buttonPlay; back = ui.popupChallengeUnlocked.buttonLoseIt; return ui.popupChallengeUnlocked; }
        if (Open(ui.popupSpecialLevel)) { main = ui.popupSpecialLevel.buttonPlay; back = ui.popupSpecialLevel.buttonLoseIt; return ui.popupSpecialLevel; }
        if (Open(ui.popupSettings)) { main = back = ui.popupSettings.buttonContinue; return ui.popupSettings; }
        if (Open(ui.popupRate)) { main = ui.popupRate.buttonRate; return ui.popupRate; }
        if (Open(ui.popupGift)) { main = ui.popupGift.buttonGetIt; back = ui.popupGift.buttonClose; return ui.popupGift; }
        if (Open(ui.popupChallengeFailed)) { main = ui.popupChallengeFailed.buttonTryAgain; back = ui.popupChallengeFailed.buttonLoseIt; return ui.popupChallengeFailed; }
        if (Open(ui.popupFailed)) { main = back = ui.popupFailed.buttonTryAgain; return ui.popupFailed; }
        if (Open(ui.popupTimeUp)) { main = ui.popupTimeUp.addMoreTimeButton; back = ui.popupTimeUp.buttonLoseIt; return ui.popupTimeUp; }
        return null;
    }

    /// <summary>Outside popups: Enter plays on from the win and home screens, Esc leaves a list.</summary>
    private Foundation.Button? ScreenButton(bool enter)
    {
        if (enter && Open(ui.winScreen))
            return ui.winScreen.nextStageButton.GameObject.ActiveSelf ? ui.winScreen.nextStageButton : ui.winScreen.playButton;
        if (enter && Open(ui.homeScreen)) return ui.homeScreen.playButton;
        if (!enter && Open(ui.collectionScreen)) return ui.collectionScreen.BackButton;
        if (!enter && Open(ui.challenges)) return ui.challenges.BackButton;
        return null;
    }

    private static bool Open(Node popup) => popup.GameObject.ActiveInHierarchy;

    private static void Press(Foundation.Button? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || !button.interactable) return;
        button.pointerClick.Invoke();
    }
}
