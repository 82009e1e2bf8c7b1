namespace Kestrix.Engine.Storage;

/// <summary>A data folder the game cannot play on; the message is the one line the player sees.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message) { }
}
