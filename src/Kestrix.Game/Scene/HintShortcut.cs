using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>
/// H presses the game screen's hint button: only while that button is on screen and can be pressed, with no
/// popup over the board, exactly as a tap on it would.
/// </summary>
public sealed class HintShortcut : Component
{
    protected override void Update()
    {
        if (!Keyboard.WasPressed(Key.H)) return;
        var ui = Screens.UIManager.Instance;
        if (ui == null || ui.IsPopupOpen) return; // the board is covered
        var button = ui.gameScreen.buttonHint;
        if (!button || !button.GameObject.ActiveInHierarchy || !button.interactable) return;
        if (LevelCreator.Instance is not { CanAskForHint: true }) return;
        Keyboard.Consume(Key.H);
        button.pointerClick.Invoke();
    }
}
