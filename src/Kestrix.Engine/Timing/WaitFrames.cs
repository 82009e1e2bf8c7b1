/*
 * Counts down KeepWaiting calls from the number Begin loads.
 */
namespace Kestrix.Engine.Timing;

public sealed class WaitFrames : Wait
{
    private readonly int _frames;
    private int _left;
    public WaitFrames(int frames) => _frames = frames;
    internal override void Begin() => _left = _frames;
    /// <summary>
    /// Decrements before testing: 3 gives true, true, false.
    /// </summary>
    internal override bool KeepWaiting() => --_left > 0;
}
