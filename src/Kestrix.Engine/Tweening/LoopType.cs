/*
 * Decides whether later loops repeat, reverse or shift the range.
 */
namespace Kestrix.Engine.Tweening;

public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}
