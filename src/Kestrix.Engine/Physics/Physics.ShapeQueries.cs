using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kestrix.Engine.Physics;

/// <summary>
/// Shape queries against the boxes of the scene: overlap of an unrotated box or a sphere, and sweeps of a
/// sphere or an unrotated box. Triggers count, as they do for ray casts. A shape that already overlaps a box
/// at its start hits it at distance 0. Each query walks the registered boxes; they are few in this game.
/// </summary>
public static partial class Physics
{
    /// <summary>Every enabled box on <paramref name="layerMask"/> that overlaps the axis-aligned box, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask, List<BoxCollider> results)
    {
        results.Clear();
        if (!ValidExtents(halfExtents)) return 0;
        return Overlap(SupportPrimitives.CreateBox(PhysicsBody.ToJ(halfExtents)), center, layerMask, results);
    }

    /// <summary>Every enabled box on <paramref name="layerMask"/> that overlaps the sphere, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<BoxCollider> results)
    {
        results.Clear();
        if (!(radius > 0) || !float.IsFinite(radius)) return 0;
        return Overlap(SupportPrimitives.CreateSphere(radius), center, layerMask, results);
    }

    private static int Overlap<T>(T query, Vector3 center, int layerMask, List<BoxCollider> results)
        where T : struct, ISupportMappable
    {
        var qPos = PhysicsBody.ToJ(center);
        var qRot = JQuaternion.Identity;
        foreach (var c in QueryColliders(layerMask))
        {
            WorldBox(c, out var box, out var rot, out var pos);
            if (NarrowPhase.Overlap(box, query, rot, qRot, pos, qPos)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The nearest box a sphere moving from <paramref name="origin"/> along <paramref name="direction"/> touches within <paramref name="maxDistance"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius)) return false;
        return Sweep(SupportPrimitives.CreateSphere(radius), origin, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>The nearest box an unrotated box moving from <paramref name="center"/> along <paramref name="direction"/> touches within <paramref name="maxDistance"/>.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!ValidExtents(halfExtents)) return false;
        return Sweep(SupportPrimitives.CreateBox(PhysicsBody.ToJ(halfExtents)), center, direction, maxDistance, layerMask, out hit);
    }

    private static bool Sweep<T>(T query, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        where T : struct, ISupportMappable
    {
        hit = default;
        if (direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        var dir = Vector3.Normalize(direction);
        var qPos = PhysicsBody.ToJ(origin);
        var qRot = JQuaternion.Identity;
        var velocity = PhysicsBody.ToJ(dir * maxDistance); // one time unit covers the whole distance
        var still = JVector.Zero;
        bool found = false;
        foreach (var c in QueryColliders(layerMask))
        {
            WorldBox(c, out var box, out var rot, out var pos);
            if (!NarrowPhase.Sweep(box, query, rot, qRot, pos, qPos, still, velocity, out var pointA, out _, out var normal, out float lambda)) continue;
            if (!(lambda <= 1f)) continue;
            float distance = lambda * maxDistance;
            if (found && distance >= hit.Distance) continue;
            found = true;
            // The normal points from the box to the moving shape: the surface normal of the box there.
            hit = new RaycastHit(c, PhysicsBody.ToV(pointA), PhysicsBody.ToV(normal), distance);
        }
        return found;
    }

    private static bool ValidExtents(Vector3 h) =>
        h.X > 0 && h.Y > 0 && h.Z > 0 && float.IsFinite(h.X) && float.IsFinite(h.Y) && float.IsFinite(h.Z);

    private static IEnumerable<BoxCollider> QueryColliders(int layerMask)
    {
        var colliders = Colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            if (((1 << c.GameObject.Layer) & layerMask) == 0) continue;
            yield return c;
        }
    }

    /// <summary>A box's world pose: centre, rotation and half extents after the transform's scale.</summary>
    private static void WorldBox(BoxCollider c, out SupportPrimitives.Box box, out JQuaternion rotation, out JVector position)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var half = new Vector3(MathF.Abs(c.Size.X * scale.X), MathF.Abs(c.Size.Y * scale.Y), MathF.Abs(c.Size.Z * scale.Z)) * 0.5f;
        half = Vector3.Max(half, new Vector3(1e-4f));
        box = SupportPrimitives.CreateBox(PhysicsBody.ToJ(half));
        rotation = PhysicsBody.ToJ(t.Rotation);
        position = PhysicsBody.ToJ(t.TransformPoint(c.Center));
    }
}
