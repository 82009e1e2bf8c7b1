namespace Kestrix.Game.Platform;

/// <summary>Wall-clock time for rules that outlive frames (ad staleness, fetch times); tests move it by hand.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>The operating system's clock.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The one place the game reads the wall clock.")]
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
