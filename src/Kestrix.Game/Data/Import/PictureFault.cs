namespace Kestrix.Game.Data.Import;

/// <summary>A picture that cannot become a level; the message is the one line the player or author reads.</summary>
public sealed class PictureFault(string message) : Exception(message);
