using System.Numerics;

namespace Kestrix.Engine.Physics;

/// <summary>
/// A dynamic or kinematic body. Its shape is the compound of every enabled <see cref="BoxCollider"/> on the
/// object and its children (up to the next rigidbody below). A dynamic body moves its transform after each
/// physics step; a kinematic one follows its transform and ignores gravity and impulses. Moving the transform of
/// a dynamic body teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag = 0.05f;
    private float _angularDrag = 0.05f;

    internal PhysicsBody? Body;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    /// <summary>Total mass, spread over the boxes by volume.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-3f, value); Body?.MarkGeometryDirty(); }
    }

    /// <summary>Share of linear velocity lost per second (0..1).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = System.Math.Clamp(value, 0f, 1f); Body?.ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = System.Math.Clamp(value, 0f, 1f); Body?.ApplyDamping(); }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set => Body?.SetVelocity(value);
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set => Body?.SetAngularVelocity(value);
    }

    /// <summary>Awake (moving) as opposed to resting asleep.</summary>
    public bool IsAwake => Body?.IsAwake ?? false;

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse) => Body?.ApplyImpulse(impulse);

    /// <summary>A torque applied as a continuous force during the next physics step (dynamic bodies only).</summary>
    public void AddTorque(Vector3 torque) => Body?.AddTorque(torque);

    /// <summary>A force applied during the next physics step at the centre of mass (dynamic bodies only).</summary>
    public void AddForce(Vector3 force) => Body?.AddForce(force);

    public void WakeUp() => Body?.Wake();

    internal void WakeAndClearContacts() => Body?.WakeAndClearContacts();

    protected override void OnEnable() => Physics.Register(this);

    protected override void OnDisable() => Physics.Unregister(this);
}
