using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrix.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders that make its compound. It follows a transform: the rigidbody's object,
/// or for a static collider the collider's own object. Jitter takes the body position as the centre of mass, so
/// the boxes are shifted by the centre of mass and the pose is converted both ways.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly Transform Follow;
    public readonly Rigidbody? Component;
    public readonly List<BoxCollider> Colliders = new(4);
    public RigidBody Jitter = null!;
    /// <summary>Where the physics keeps this body among all of them (-1: not registered).</summary>
    public int RegistryIndex = -1;

    private Vector3 _com;              // centre of mass in the body frame (world units, unrotated)
    private Vector3 _scale = new(float.NaN);
    private Vector3 _lastScale = new(float.NaN);
    private int _seenVersion = -1;
    private bool _geometryDirty = true;
    private Vector3 _pendingTorque;
    private Vector3 _pendingForce;
    private bool _hasPending;
    private int _stillSteps;

    public PhysicsBody(Transform follow, Rigidbody? component)
    {
        Follow = follow;
        Component = component;
    }

    public bool IsStatic => Component == null;
    public bool IsKinematic => Component != null && Component.IsKinematic;
    public bool IsDynamic => Component != null && !Component.IsKinematic;

    public Vector3 Velocity => ToV(Jitter.Velocity);
    public Vector3 AngularVelocity => ToV(Jitter.AngularVelocity);
    public bool IsAwake => Jitter.IsActive;

    /// <summary>
    /// Resets every cached state along with the new Jitter body, so the next Push writes geometry
    /// and pose in full.
    /// </summary>
    public void Create(Jitter2.World world)
    {
        Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Friction = 0.6f;
        Jitter.Restitution = 0.05f;
        _seenVersion = -1;
        _scale = _lastScale = new Vector3(float.NaN);
        _geometryDirty = true;
        ApplyDamping();
        ApplyMotionType();
    }

    public void MarkGeometryDirty() => _geometryDirty = true;

    public void ApplyMotionType()
    {
        if (Jitter == null) return;
        // A rigidbody without boxes is held kinematic, because RebuildGeometry returns before
        // giving it a mass.
        MotionType type = IsStatic ? MotionType.Static : IsKinematic || Colliders.Count == 0 ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != type) Jitter.MotionType = type;
        if (type == MotionType.Kinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        else if (type == MotionType.Dynamic)
        {
            // The body was carried by its transform until now: start from rest where it stands.
            _seenVersion = -1;
            Jitter.SetActivationState(true);
        }
        Jitter.AffectedByGravity = type == MotionType.Dynamic;
        // Forces gathered under the previous motion type are dropped, so they can't kick the body
        // after the switch.
        _hasPending = false;
        _pendingForce = _pendingTorque = Vector3.Zero;
    }

    public void ApplyDamping()
    {
        if (Jitter == null || Component == null) return;
        // Drag is a rate per second and damping applies per step: at 60 Hz a drag of 0.6 becomes
        // 0.01.
        Jitter.Damping = (Component.Drag * Time.FixedDeltaTime, Component.AngularDrag * Time.FixedDeltaTime);
    }

    public void SetVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        Jitter.Velocity = ToJ(v);
        Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        Jitter.AngularVelocity = ToJ(v);
        Jitter.SetActivationState(true);
    }

    public void ApplyImpulse(Vector3 impulse)
    {
        if (!IsDynamic) return;
        // An impulse changes velocity at once, unlike AddForce, so the sync comes first to have
        // mass and pose up to date.
        Physics.SyncTransforms();
        var j = ToJ(impulse);
        Jitter.ApplyImpulse(j);
        Jitter.SetActivationState(true);
    }

    public void AddTorque(Vector3 torque)
    {
        if (!IsDynamic) return;
        // Calls add up until ApplyPending passes the sum to Jitter.
        _pendingTorque += torque;
        _hasPending = true;
    }

    public void AddForce(Vector3 force)
    {
        if (!IsDynamic) return;
        _pendingForce += force;
        _hasPending = true;
    }

    public void Wake()
    {
        if (IsDynamic) Jitter.SetActivationState(true);
    }

    public void WakeAndClearContacts()
    {
        // A collider's trigger flag can change before the body is created or after Jitter has
        // dropped it.
        if (Jitter == null || !Jitter.IsValid) return;
        Jitter.ClearContactCache();
        if (!IsStatic) Jitter.SetActivationState(true);
    }

    /// <summary>Forces and torques of this step; Jitter clears them after the step.</summary>
    public void ApplyPending()
    {
        if (!_hasPending) return;
        // Cleared before the dynamic check, so forces for a body that is no longer dynamic are
        // discarded, not kept for later.
        _hasPending = false;
        if (IsDynamic)
        {
            Jitter.Torque += ToJ(_pendingTorque);
            Jitter.Force += ToJ(_pendingForce);
            Jitter.SetActivationState(true);
        }
        _pendingTorque = _pendingForce = Vector3.Zero;
    }

    /// <summary>Carries transform changes made outside physics into the body.</summary>
    public void Push()
    {
        int version = Follow.Version;
        Vector3 scale = Follow.LossyScale;
        // While a scale animates, the boxes follow in steps of 0.04; once it rests they match it exactly.
        bool resting = NearlyEqual(scale, _lastScale);
        _lastScale = scale;
        bool scaleChanged = resting ? !NearlyEqual(scale, _scale) : ScaleStep(scale, _scale) > 0.04f;
        if (version == _seenVersion && !_geometryDirty && !scaleChanged) return;
        LogBounds(); // where its boxes were; after the move, where they are
        if (_geometryDirty || scaleChanged) RebuildGeometry(scale);
        Quaternion rot = Follow.Rotation;
        Vector3 pos = Follow.Position;
        Jitter.Orientation = ToJ(rot);
        Jitter.Position = ToJ(pos + Vector3.Transform(_com, rot));
        if (IsKinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            _stillSteps = 0;
        }
        _seenVersion = Follow.Version;
        LogBounds();
    }

    /// <summary>
    /// Before <paramref name="shape"/> joins the Jitter body: a body with no box yet goes to its transform, and
    /// the box to its place in the body, so the broad phase first sees it where it is. The next push settles both
    /// (the centre of mass, the mass) as for any change of boxes.
    /// </summary>
    public void PlaceForAttach(BoxCollider c, ColliderShape shape)
    {
        Quaternion bodyRot = Follow.Rotation;
        Vector3 bodyPos = Follow.Position;
        if (Colliders.Count == 0)
        {
            _com = Vector3.Zero;
            Jitter.Orientation = ToJ(bodyRot);
            Jitter.Position = ToJ(bodyPos);
        }
        Quaternion invRot = Quaternion.Inverse(bodyRot);
        Vector3 size = Vector3.Max(Vector3.Abs(c.Size * c.Transform.LossyScale), new Vector3(0.01f));
        shape.Box.Size = ToJ(size);
        shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(Quaternion.Normalize(invRot * c.Transform.Rotation)));
        shape.Translation = ToJ(OffsetInBody(c) - _com);
    }

    /// <summary>
    /// Where a box's centre lies in the body, as the body's own scale places it, whatever the body's turn. Under a
    /// parent scaled unevenly (a big board's level is shrunk across the view, not in depth) the world puts a
    /// turned child's points where no rigid turn would: an offset taken from the world as the body happens to
    /// stand when its boxes are laid out (while a shape grows as it tumbles into the tray) goes wrong as soon as
    /// it turns on, and its boxes leave the cubes the camera shows. This one keeps them under them across the view.
    /// The box's transforms are walked up to the body's one by one: a body grown from nothing has no inverse.
    /// </summary>
    private Vector3 OffsetInBody(BoxCollider c)
    {
        Vector3 p = c.Center;
        for (var t = c.Transform; t != Follow; t = t.Parent)
        {
            // Not under the body after all: as the world has it now.
            if (t == null) return Vector3.Transform(c.Transform.TransformPoint(c.Center) - Follow.Position, Quaternion.Inverse(Follow.Rotation));
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
        }
        return p * Follow.LossyScale;
    }

    /// <summary>
    /// A kinematic body its transform left where it was for a whole step goes to sleep: Jitter then skips its
    /// boxes in every step (a placed shape stays put for the rest of the level). Moving the transform wakes it.
    /// </summary>
    public void RestIfStill()
    {
        if (!IsKinematic || !Jitter.IsActive) return;
        if (Follow.Version != _seenVersion || _geometryDirty)
        {
            _stillSteps = 0;
            return;
        }
        if (++_stillSteps >= 2) Jitter.SetActivationState(false);
    }

    /// <summary>Logs the box that holds every box of the body as it stands now (<see cref="MotionLog"/>).</summary>
    public void LogBounds()
    {
        for (int i = 0; i < Colliders.Count; i++)
            if (Colliders[i].Shape is { } shape) MotionLog.Add(shape.WorldBoundingBox);
    }

    /// <summary>Moves the transform to where the solver put a dynamic body; false when it did not move it.</summary>
    public bool Pull()
    {
        if (!IsDynamic || !Jitter.IsActive) return false;
        Quaternion rot = ToQ(Jitter.Orientation);
        Vector3 pos = ToV(Jitter.Position) - Vector3.Transform(_com, rot);
        Follow.Position = pos;
        Follow.Rotation = rot;
        _seenVersion = Follow.Version;
        return true;
    }

    private void RebuildGeometry(Vector3 scale)
    {
        _scale = scale;
        _geometryDirty = false;
        if (Colliders.Count == 0)
        {
            _com = Vector3.Zero;
            return;
        }
        Quaternion bodyRot = Follow.Rotation;
        Quaternion invRot = Quaternion.Inverse(bodyRot);
        Vector3 bodyPos = Follow.Position;
        Vector3 weighted = Vector3.Zero;
        float total = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var shape = c.Shape!;
            Vector3 lossy = c.Transform.LossyScale;
            Vector3 size = Vector3.Abs(c.Size * lossy);
            size = Vector3.Max(size, new Vector3(0.01f));
            Vector3 center = OffsetInBody(c);
            Quaternion rel = Quaternion.Normalize(invRot * c.Transform.Rotation);
            if (!NearlyEqual(ToV(shape.Box.Size), size)) shape.Box.Size = ToJ(size);
            shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(rel));
            shape.Translation = ToJ(center); // shifted by the centre of mass below
            float volume = size.X * size.Y * size.Z;
            weighted += center * volume;
            total += volume;
        }
        _com = total > 0 ? weighted / total : Vector3.Zero;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shape = Colliders[i].Shape!;
            shape.Translation = shape.Translation - ToJ(_com);
        }
        if (!IsStatic) Jitter.SetMassInertia(Component!.Mass);
    }

    private static float ScaleStep(Vector3 now, Vector3 built)
    {
        // Comparisons with NaN are false, so a body never built would otherwise count as
        // unchanged.
        if (float.IsNaN(built.X)) return float.PositiveInfinity;
        return MathF.Max(MathF.Abs(now.X - built.X), MathF.Max(MathF.Abs(now.Y - built.Y), MathF.Abs(now.Z - built.Z)));
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= 1e-4f && MathF.Abs(a.Y - b.Y) <= 1e-4f && MathF.Abs(a.Z - b.Z) <= 1e-4f;

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
