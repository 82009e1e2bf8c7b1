/*
 * Checks the physics layer through the scene: bodies falling and resting, kinematic bodies,
 * triggers, raycasts, reparenting and the world's end with its scene. Box makes a box collider and
 * Body a rigid body with unit cubes as children; the tests place these, step the host where
 * simulation is needed, and then read transforms or cast rays. Depth runs along z: gravity, where
 * set, pulls towards +z, so the floor's upper face is its low-z side, and the rays start at
 * negative z and look the same way.
 */
using System.Numerics;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class PhysicsTests : SceneTest
{
    private static readonly int Board = Layers.NameToLayer("Board");
    private static readonly int Block = Layers.NameToLayer("Block");

    /// <summary>
    /// Without a rigid body above it the box stands still as part of the scene. The position is
    /// local, so under a parent it is an offset from that parent.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 pos, Vector3 size, int layer, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>
    /// The rigid body is added before its cubes, so their colliders find it above them when they
    /// are created. With no cubes given, the body starts without colliders.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 pos, params Vector3[] cubes)
    {
        var go = new GameObject(name) { Layer = Block };
        go.Transform.LocalPosition = pos;
        var rb = go.AddComponent<Rigidbody>();
        foreach (var c in cubes) Box(name + "-cube", c, Vector3.One, Block, go.Transform);
        return rb;
    }

    [Fact]
    public void DynamicCompoundFallsAlongGravityAndRestsOnTheFloor()
    {
        Kestrix.Engine.Physics.Physics.Gravity = new Vector3(0, 0, 9.81f);
        Box("floor", new Vector3(0, 0, 1), new Vector3(20, 20, 1), Layers.Default);
        var l = Body("L", new Vector3(0, 0, -5), Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        Host.StepSeconds(4);
        // Floor top at z 0.5; a cube of size 1 rests with its centre near z 0.
        Assert.InRange(l.Transform.Position.Z, -0.1f, 0.05f);
        // Passes for a body that sleeps or barely moves, so the test does not depend on when the
        // solver puts it to sleep.
        Assert.False(l.IsAwake && l.Velocity.Length() > 0.05f);
    }

    [Theory]
    // Turns of the body when its boxes are laid out (attached, or grown), in degrees about x and about y.
    [InlineData(0f, 0f)]
    [InlineData(70f, 0f)]
    [InlineData(35f, 50f)]
    [InlineData(180f, 0f)]
    public void UnderALevelScaledOnlyAcrossTheViewBoxesLieUnderTheCubesTheCameraSees(float pitch, float yaw)
    {
        // A level shrunk in x and y, not in depth (as a big board is), holds a turned body of a long row of cubes.
        var level = new GameObject("level");
        // Unequal scale above a turned child skews the child's cubes, which a plain rotated and
        // scaled box cannot follow exactly. The test therefore asks that the box be found under
        // the cube's centre, not that the shapes match.
        level.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        var go = new GameObject("shape", level.Transform) { Layer = Block };
        go.Transform.LocalPosition = new Vector3(3, -4, 0);
        go.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var cubes = new List<BoxCollider>();
        // Eleven cubes in a slanted row. Unturned, neighbours lie 1.5 × 0.2 = 0.3 apart in y and
        // are 0.2 high, so a box slightly out of place leaves its cube's centre bare or covers the
        // next one.
        for (int i = -5; i <= 5; i++) cubes.Add(Box("cube" + i, new Vector3(i * 0.3f, i * 1.5f, 0), Vector3.One, Block, go.Transform));
        Host.Step();
        // It grows while it turns (as a shape falling into the tray does), then tumbles at its size; where its
        // boxes lie is what a finger finds.
        go.Transform.LocalScale = new Vector3(0.8f);
        go.Transform.LocalEulerAngles = new Vector3(pitch + 20, yaw - 30, 10);
        Host.Step();
        // The scale stays the same and only the turn changes, so boxes laid out for the earlier
        // turn have to be right for this one too.
        go.Transform.LocalEulerAngles = new Vector3(pitch - 40, yaw + 60, -25);
        Host.Step();
        foreach (var cube in cubes)
        {
            var seen = cube.Transform.Position;
            // Cast straight along the view through the cube's centre, from z -50 to z 50, which
            // spans the whole row in depth.
            Assert.True(Kestrix.Engine.Physics.Physics.Raycast(new Vector3(seen.X, seen.Y, -50), Vector3.UnitZ, 100, -1, out var hit),
                $"nothing under {cube.GameObject.Name} at ({seen.X}, {seen.Y})");
            // Hitting a neighbour is a failure too, since a finger would then pick the wrong cube.
            Assert.Same(cube, hit.Collider);
        }
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndImpulsesAndFollowsItsTransform()
    {
        Kestrix.Engine.Physics.Physics.Gravity = new Vector3(0, 0, 9.81f);
        var rb = Body("k", Vector3.Zero, Vector3.Zero);
        rb.IsKinematic = true;
        rb.AddImpulse(new Vector3(0, 0, 30));
        Host.StepSeconds(1);
        // A dynamic body would have fallen about 4.9 in this second, and the impulse would have
        // pushed it further the same way.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        rb.Transform.Position = new Vector3(3, 0, 0);
        // No step lies between the move and the ray, so a query has to pick up moved transforms by
        // itself.
        Assert.True(Kestrix.Engine.Physics.Physics.Raycast(new Vector3(3, 0, -5), Vector3.UnitZ, 10, -1, out var hit));
        Assert.Equal(rb, hit.Rigidbody);
    }

    [Fact]
    public void TriggerPassesThroughWhileSolidRestsOnTop()
    {
        Kestrix.Engine.Physics.Physics.Gravity = new Vector3(0, 0, 9.81f);
        Box("floor", new Vector3(0, 0, 1), new Vector3(20, 20, 1), Layers.Default);
        var solid = Body("solid", new Vector3(-3, 0, -2), Vector3.Zero);
        var ghost = Body("ghost", new Vector3(3, 0, -2), Vector3.Zero);
        ghost.GetComponentInChildren<BoxCollider>()!.IsTrigger = true;
        Host.StepSeconds(2);
        Assert.InRange(solid.Transform.Position.Z, -0.1f, 0.05f);
        // Two seconds of free fall cover about 19.6, so the ghost ends far beyond the floor, whose
        // far side is at z 1.5.
        Assert.True(ghost.Transform.Position.Z > 2, $"trigger stopped at {ghost.Transform.Position.Z}");
    }

    [Theory]
    [InlineData("Board", 1, "cell")]
    [InlineData("Block", 2, "near")]
    [InlineData("Board,Block", 3, "near")]
    public void RaycastsFilterByLayerMaskNearestFirst(string layers, int allCount, string nearest)
    {
        Box("cell", new Vector3(0, 0, 0), Vector3.One, Board);
        // A trigger, and still expected as the nearest hit: raycasts include triggers unless told
        // otherwise.
        Box("near", new Vector3(0, 0, -3), Vector3.One, Block).IsTrigger = true;
        Box("far", new Vector3(0, 0, 3), Vector3.One, Block);
        // Shares the Block layer but lies beside the ray, so the Block mask gives two hits, not
        // three.
        Box("aside", new Vector3(5, 0, 0), Vector3.One, Block);
        int mask = Layers.GetMask(layers.Split(','));
        var hits = new List<RaycastHit>();
        Assert.Equal(allCount, Kestrix.Engine.Physics.Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 20, mask, hits));
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
        Assert.True(Kestrix.Engine.Physics.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 20, mask, out var hit));
        Assert.Equal(nearest, hit.GameObject.Name);
        // The single ray must agree with the first entry of the sorted list.
        Assert.Equal(hits[0].Collider, hit.Collider);
    }

    [Fact]
    public void RaycastRespectsMaxDistanceAndTriggerFlag()
    {
        Box("near", new Vector3(0, 0, -3), Vector3.One, Block).IsTrigger = true;
        Box("far", new Vector3(0, 0, 3), Vector3.One, Block);
        var origin = new Vector3(0, 0, -10);
        // The near box's face is at z -3.5, 6.5 from the origin, so a ray of length 6 falls short.
        // The mask -1 has all bits set and lets every layer through.
        Assert.False(Kestrix.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, 6, -1, out _));
        // Without triggers the ray passes through the near box and meets the far one at 12.5.
        Assert.True(Kestrix.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, 20, -1, out var solidOnly, includeTriggers: false));
        Assert.Equal("far", solidOnly.GameObject.Name);
    }

    [Fact]
    public void ColliderReparentedUnderABodyMovesWithIt()
    {
        var rb = Body("shape", new Vector3(0, 0, 0));
        rb.IsKinematic = true;
        var cube = Box("cube", new Vector3(4, 0, 0), Vector3.One, Block);
        // The body is at the origin, so the cube stays at (4, 0, 0) and from now on follows the
        // body instead of standing as a static box.
        cube.Transform.SetParent(rb.Transform, true);
        rb.Transform.Position = new Vector3(0, 10, 0);
        Assert.True(Kestrix.Engine.Physics.Physics.Raycast(new Vector3(4, 10, -5), Vector3.UnitZ, 10, -1, out var hit));
        Assert.Equal(rb, hit.Rigidbody);
        // The place it left must be empty; a static box kept from before the reparenting would
        // still be hit here.
        Assert.False(Kestrix.Engine.Physics.Physics.Raycast(new Vector3(4, 0, -5), Vector3.UnitZ, 10, -1, out _));
    }

    [Theory]
    [InlineData("moving body with its cubes")]
    [InlineData("static boxes")]
    [InlineData("both")]
    public void SceneUnloadEmptiesAndDropsTheWorld(string scene)
    {
        Host.Load("a", () =>
        {
            if (scene != "static boxes") Body("b", Vector3.Zero, Vector3.Zero, Vector3.UnitX);
            if (scene != "moving body with its cubes") Box("board", new Vector3(5, 0, 0), Vector3.One, Board);
        });
        // The world exists as soon as the scene is loaded, without a step, so the checks after the
        // unload start from a real one.
        Assert.True(Kestrix.Engine.Physics.Physics.HasWorld);
        Host.Load("empty", () => { });
        Assert.Equal(0, Kestrix.Engine.Physics.Physics.BodyCount);
        // Kept, the world sized for the scene left would be the next scene's.
        Assert.False(Kestrix.Engine.Physics.Physics.HasWorld);
    }
}
