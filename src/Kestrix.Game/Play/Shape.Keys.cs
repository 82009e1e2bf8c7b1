using System.Numerics;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

// What the keyboard needs beyond a finger: settling exactly where the keys put it, and a put-back without a drop.
public partial class Shape
{
    /// <summary>Lies where a wrong drop left it on the board: kinematic, held by nobody, neither placed nor flying.</summary>
    public bool IsResting =>
        !IsPlaced && !IsReturning && MyBody is { IsKinematic: true } && selectable is not { IsSelected: true };

    /// <summary>Upright at full size on a level-local target at the held depth, at once, so a drop is decided there.</summary>
    public void SettleAt(Vector2 target)
    {
        Transform.LocalPosition = new Vector3(target.X, target.Y, HeldZ);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Ends a hold without a drop: back on the board where it rested (<paramref name="restingAt"/>), or home to
    /// the tray on the same flight as a drop off the board.
    /// </summary>
    public void PutBack(Vector3? restingAt)
    {
        var sel = Selectable;
        // Switched off while held, the selectable lets go without the release that would run the placement check.
        if (sel != null && sel.IsSelected) sel.Enabled = false;
        Events.OnShapeDeselected();
        if (restingAt is not { } p)
        {
            ReturnToTray();
            return;
        }
        if (sel != null) sel.Enabled = true;
        SetColliderTrigger(false);
        Transform.LocalPosition = p;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        stayFeedbacks?.Play();
    }
}
