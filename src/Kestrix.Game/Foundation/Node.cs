using Kestrix.Engine;

namespace Kestrix.Game.Foundation;

/// <summary>
/// Activation, parenting and the show/hide hooks. Hiding a node kills every pending sequence without running
/// its completion; a subclass that overrides <see cref="OnEnable"/> or <see cref="OnDisable"/> calls the base.
/// </summary>
public class Node : Tweener
{
    public bool isPaused;

    public virtual void Activate() => GameObject.SetActive(true);

    public virtual void Deactivate() => GameObject.SetActive(false);

    protected override void OnEnable() => isPaused = false;

    protected override void OnDisable() => StopTweens(true, false);

    /// <summary>Re-parents under <paramref name="parent"/>'s object (scene root for null), keeping the world position when <paramref name="position"/>.</summary>
    public virtual void SetParent(Component? parent, bool position) =>
        Transform.SetParent(parent == null ? null : parent.Transform, position);
}
