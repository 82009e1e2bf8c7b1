namespace Kestrix.Engine.Timing;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Returns true while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting();
    internal virtual void Begin() { }

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, unscaled: false);
    public static Wait SecondsUnscaled(float seconds) => new WaitSeconds(seconds, unscaled: true);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}
