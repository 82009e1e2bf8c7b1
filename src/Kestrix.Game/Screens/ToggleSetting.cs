using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// A settings row with its switch. The row is the button (a press anywhere on it flips the setting); the
/// switch only shows the state it is given.
/// </summary>
public sealed class ToggleSetting : Node
{
    public UiToggle toggle = null!;

    public bool IsOn => toggle.IsOn;

    public void SetEnable(bool isEnable) => toggle.SetIsOnWithoutNotify(isEnable);
}
