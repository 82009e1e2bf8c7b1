/*
 * Backs PlatformServices.Clock when that role is read while unset; each read takes the time
 * afresh.
 */
namespace Kestrix.Game.Platform;

/// <summary>The operating system's clock.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The one place the game reads the wall clock.")]
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
