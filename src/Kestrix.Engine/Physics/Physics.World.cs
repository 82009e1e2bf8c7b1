using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrix.Engine.Hosting;

namespace Kestrix.Engine.Physics;

/// <summary>
/// The physics world of the running scene, over Jitter2: deterministic, single-threaded, stepped at 60 Hz by
/// <see cref="PhysicsLoop"/>. The world exists while bodies do; when the last one goes (a scene unload) it is
/// dropped, so each scene starts from a fresh, reproducible world. Queries see transforms as they are now.
/// </summary>
public static partial class Physics
{
    private static World? _world;
    private static readonly OrderedRegistry<PhysicsBody> Bodies = new(static b => b.RegistryIndex, static (b, i) => b.RegistryIndex = i);
    private static readonly OrderedRegistry<BoxCollider> Colliders = new(static c => c.RegistryIndex, static (c, i) => c.RegistryIndex = i);
    private static bool _shapesDirty;
    private static int _syncedChange = -1;
    private static int _syncedHierarchy = -1;
    private static Vector3 _gravity = DefaultGravity;
    private static readonly Filters TheFilters = new();

    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    static Physics() => StaticReset.Register(Reset);

    /// <summary>Gravity of the world (the play scene points it along +z, away from the viewer).</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = PhysicsBody.ToJ(value);
        }
    }

    /// <summary>Bodies in the world, static colliders included (diagnostics, tests).</summary>
    public static int BodyCount => Bodies.Count;

    /// <summary>Bodies Jitter steps now: awake, static ones never (diagnostics, benchmarks).</summary>
    public static int AwakeBodyCount => _world?.RigidBodies.ActiveCount ?? 0;

    internal static World World => _world ??= CreateWorld();

    /// <summary>A world exists now (tests: it goes with the last body and box).</summary>
    internal static bool HasWorld => _world != null;

    private static World CreateWorld()
    {
        var w = new World
        {
            Gravity = PhysicsBody.ToJ(_gravity),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = TheFilters,
            NarrowPhaseFilter = TheFilters,
        };
        PhysicsLoop.FixedStep = Step;
        return w;
    }

    // Registry -------------------------------------------------------------

    internal static void Register(Rigidbody rb)
    {
        var body = new PhysicsBody(rb.Transform, rb);
        body.Create(World);
        rb.Body = body;
        Bodies.Add(body);
        _shapesDirty = true;
    }

    internal static void Unregister(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        // Its boxes fall to whichever body is above them now, or become static, at the next sync.
        for (int i = body.Colliders.Count - 1; i >= 0; i--) Detach(body.Colliders[i]);
        RemoveBody(body);
        _shapesDirty = true;
    }

    internal static void Register(BoxCollider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _ = World;
        Colliders.Add(c);
        _shapesDirty = true;
    }

    internal static void Unregister(BoxCollider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Colliders.Remove(c);
        var owner = c.Owner;
        Detach(c);
        if (owner != null && owner.IsStatic) RemoveBody(owner);
        else DropWorldIfEmpty();
        _shapesDirty = true;
    }

    internal static void MarkShapesDirty()
    {
        _shapesDirty = true;
        _syncedChange = -1;
    }

    private static void Detach(BoxCollider c)
    {
        var owner = c.Owner;
        if (owner == null) return;
        if (c.Shape != null && owner.Jitter != null && owner.Jitter.IsValid) owner.Jitter.RemoveShape(c.Shape);
        owner.Colliders.Remove(c);
        owner.MarkGeometryDirty();
        if (!owner.IsStatic) owner.ApplyMotionType();
        c.Owner = null;
        c.Shape = null;
    }

    private static void RemoveBody(PhysicsBody body)
    {
        MotionLog.All();
        Bodies.Remove(body);
        if (_world != null && body.Jitter != null && body.Jitter.IsValid) _world.Remove(body.Jitter);
        DropWorldIfEmpty();
    }

    // The last box of a moving body can go after the body itself: the world, sized for the scene just
    // left, would otherwise outlive it and be the next scene's.
    private static void DropWorldIfEmpty()
    {
        if (Bodies.Count == 0 && Colliders.Count == 0) DropWorld();
    }

    private static void DropWorld()
    {
        MotionLog.All();
        _world?.Dispose();
        _world = null;
        _syncedChange = _syncedHierarchy = -1;
        PhysicsLoop.FixedStep = null;
    }

    /// <summary>Which body each box belongs to: the nearest enabled rigidbody above it, else a static body of its own.</summary>
    private static void ResolveOwners()
    {
        _shapesDirty = false;
        var colliders = Colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null) continue;
            PhysicsBody? wanted = FindRigidbody(c.Transform)?.Body;
            if (wanted == null)
            {
                if (c.Owner != null && c.Owner.IsStatic) { c.Owner.MarkGeometryDirty(); continue; }
                Detach(c);
                var stat = new PhysicsBody(c.Transform, null);
                stat.Create(World);
                Bodies.Add(stat);
                Attach(c, stat);
                continue;
            }
            if (c.Owner == wanted) { wanted.MarkGeometryDirty(); continue; }
            var old = c.Owner;
            Detach(c);
            if (old != null && old.IsStatic) RemoveBody(old);
            Attach(c, wanted);
        }
    }

    private static Rigidbody? FindRigidbody(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var rb = p.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private static void Attach(BoxCollider c, PhysicsBody body)
    {
        var shape = new ColliderShape(c, new BoxShape(1f));
        c.Shape = shape;
        c.Owner = body;
        // The box goes into the broad phase where it stands: added at the origin of a body not yet moved, every
        // box of a scene would overlap every other one there, and the pairs would grow with the square of the boxes.
        body.PlaceForAttach(c, shape);
        body.Colliders.Add(c);
        body.Jitter.AddShape(shape);
        body.MarkGeometryDirty();
        if (!body.IsStatic) body.ApplyMotionType();
    }

    // Sync and step --------------------------------------------------------

    /// <summary>Brings every body to its transform (moved by game code since the last sync). Queries call it.</summary>
    public static void SyncTransforms()
    {
        if (_world == null) return;
        if (Transform.HierarchyStamp != _syncedHierarchy)
        {
            _syncedHierarchy = Transform.HierarchyStamp;
            _shapesDirty = true;
        }
        if (!_shapesDirty && Transform.ChangeStamp == _syncedChange) return;
        if (_shapesDirty) ResolveOwners();
        var bodies = Bodies.Items;
        for (int i = 0; i < bodies.Count; i++) bodies[i]?.Push();
        _syncedChange = Transform.ChangeStamp;
    }

    private static void Step(float dt)
    {
        if (_world == null) return;
        SyncTransforms();
        var bodies = Bodies.Items;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            b.ApplyPending();
            if (b.IsDynamic && b.Jitter.IsActive) b.LogBounds();
        }
        _world.Step(dt, multiThread: false);
        bodies = Bodies.Items;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            if (b.Pull()) b.LogBounds();
            b.RestIfStill();
        }
        _syncedChange = Transform.ChangeStamp;
    }

    // Queries --------------------------------------------------------------

    private static int _queryMask;
    private static bool _queryTriggers;
    private static float _queryMax;
    private static List<RaycastHit>? _queryResults;
    private static Vector3 _queryOrigin, _queryDir;
    private static readonly DynamicTree.RayCastFilterPre PreFilter = AcceptProxy;
    private static readonly DynamicTree.RayCastFilterPost CollectFilter = CollectHit;

    private static bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && ((1 << s.Collider.GameObject.Layer) & _queryMask) != 0 && (_queryTriggers || !s.Collider.IsTrigger);

    private static bool CollectHit(DynamicTree.RayCastResult r)
    {
        if (r.Entity is ColliderShape s && r.Lambda <= _queryMax)
            _queryResults!.Add(MakeHit(s, _queryOrigin, _queryDir, r.Lambda, r.Normal));
        return false; // keep walking: every hit is wanted
    }

    private static RaycastHit MakeHit(ColliderShape s, Vector3 origin, Vector3 dir, float lambda, JVector normal) =>
        new(s.Collider, origin + dir * lambda, PhysicsBody.ToV(normal), lambda);

    /// <summary>
    /// The nearest box on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>;
    /// triggers count unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (_world == null || direction == Vector3.Zero) return false;
        SyncTransforms();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        bool found = _world.DynamicTree.RayCast(PhysicsBody.ToJ(origin), PhysicsBody.ToJ(dir), maxDistance, PreFilter, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not ColliderShape s || lambda > maxDistance) return false;
        hit = MakeHit(s, origin, dir, lambda, normal);
        return true;
    }

    /// <summary>Every box on <paramref name="layerMask"/> along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = true)
    {
        results.Clear();
        if (_world == null || direction == Vector3.Zero) return 0;
        SyncTransforms();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryMax = maxDistance;
        _queryResults = results;
        _queryOrigin = origin;
        _queryDir = dir;
        _world.DynamicTree.RayCast(PhysicsBody.ToJ(origin), PhysicsBody.ToJ(dir), maxDistance, PreFilter, CollectFilter, out _, out _, out _);
        _queryResults = null;
        // Few hits: an insertion sort keeps it allocation-free.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>
    /// A mark to ask <see cref="ChangedSince"/> about later: take it just before a query whose answer is kept
    /// while nothing changes around it.
    /// </summary>
    public static int QueryMark()
    {
        SyncTransforms();
        return MotionLog.Mark();
    }

    /// <summary>
    /// Whether a box (of any layer) may have moved, appeared, gone or turned trigger inside the box from
    /// <paramref name="min"/> to <paramref name="max"/> since <paramref name="mark"/>; false means a query made at the
    /// mark within that box would answer the same now. Layer changes of an object are not seen.
    /// </summary>
    public static bool ChangedSince(int mark, Vector3 min, Vector3 max)
    {
        SyncTransforms();
        return MotionLog.ChangedSince(mark, min, max);
    }

    private static void Reset()
    {
        MotionLog.Reset();
        Bodies.Clear();
        Colliders.Clear();
        _shapesDirty = false;
        _gravity = DefaultGravity;
        DropWorld();
    }

    /// <summary>Triggers take part in no contact.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !IsTrigger(a) && !IsTrigger(b);

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !IsTrigger(a) && !IsTrigger(b);

        private static bool IsTrigger(object p) => p is ColliderShape s && s.Collider.IsTrigger;
    }
}
