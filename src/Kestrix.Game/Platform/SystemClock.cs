namespace Kestrix.Game.Platform;

/// <summary>The operating system's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
