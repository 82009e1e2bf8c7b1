using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>H asks for a hint, as the game screen's hint button does: the hint, then the bus event the hint tutorial hears.</summary>
public sealed class HintShortcut : Component
{
    protected override void Update()
    {
        if (!Keyboard.WasPressed(Key.H)) return;
        var creator = LevelCreator.instance;
        if (creator == null || !creator.CanAskForHint) return;
        if (Screens.UIManager.instance is { IsPopupOpen: true }) return; // the board is covered
        Keyboard.Consume(Key.H);
        creator.Hint();
        Events.OnHintClicked();
    }
}
