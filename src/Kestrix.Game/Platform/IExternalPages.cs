namespace Kestrix.Game.Platform;

/// <summary>Opens an address outside the game (the store page of the game).</summary>
public interface IExternalPages
{
    void Open(string address);
}
