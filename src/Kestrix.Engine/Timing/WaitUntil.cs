/*
 * Calls the condition at each check and waits while it is false.
 */
namespace Kestrix.Engine.Timing;

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting() => !_condition();
}
