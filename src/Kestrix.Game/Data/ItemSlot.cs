using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>One board cell. Its colour is also the colour of the shape cube that belongs on it.</summary>
public struct ItemSlot
{
    public bool isActive;
    public Color color;

    public ItemSlot(bool isActive, Color color)
    {
        this.isActive = isActive;
        this.color = color;
    }
}
