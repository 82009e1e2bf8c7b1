namespace Kestrix.Game.Platform;

/// <summary>A stand-in that needs the frame: timers of the ad network, buffers of the analytics files.</summary>
public interface IPlatformTickable
{
    void Tick(float unscaledDelta);
    void OnPause(bool paused) { }
    void OnQuit() { }
}
