using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrix.Engine.Physics;

/// <summary>
/// A box on its object's layer. Under a <see cref="Rigidbody"/> (on the object or a parent) it is one part of
/// that body's compound shape; without one it is static. A trigger is hit by ray casts but takes no part in
/// collisions, so a trigger body passes through everything.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private bool _isTrigger;

    internal ColliderShape? Shape;
    /// <summary>The body whose compound holds this box (its own static body when no rigidbody is above it).</summary>
    internal PhysicsBody? Owner;
    internal bool Registered;
    /// <summary>Where the physics keeps this box among all of them (-1: not registered).</summary>
    internal int RegistryIndex = -1;

    /// <summary>Full extents in the object's local space (scaled by the transform).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Physics.MarkShapesDirty(); }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Physics.MarkShapesDirty(); }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MotionLog.All();
            // Contacts made while solid must not linger once the box turns into a trigger.
            Owner?.WakeAndClearContacts();
        }
    }

    /// <summary>The dynamic or kinematic body this box belongs to; null when static.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.Component;

    public int Layer => GameObject.Layer;

    protected override void OnEnable() => Physics.Register(this);

    protected override void OnDisable() => Physics.Unregister(this);
}

/// <summary>A Jitter box placed in its body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly BoxCollider Collider;
    public readonly BoxShape Box;

    public ColliderShape(BoxCollider collider, BoxShape box) : base(box, JVector.Zero)
    {
        Collider = collider;
        Box = box;
    }
}
