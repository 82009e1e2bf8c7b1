namespace Kestrix.Game.Platform;

/// <summary>Wall-clock time for rules that outlive frames (ad staleness, fetch times); tests move it by hand.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
