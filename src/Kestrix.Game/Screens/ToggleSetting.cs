using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>An on/off switch with one look for each state; exactly one is shown.</summary>
public sealed class ToggleSetting : Node
{
    public Node onNode = null!;
    public Node offNode = null!;

    public bool IsOn => onNode.GameObject.ActiveSelf;

    public void SetEnable(bool isEnable)
    {
        if (isEnable)
        {
            onNode.Activate();
            offNode.Deactivate();
        }
        else
        {
            onNode.Deactivate();
            offNode.Activate();
        }
    }
}
