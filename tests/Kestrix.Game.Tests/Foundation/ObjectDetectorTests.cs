/*
 * Checks ObjectDetector's overlap, ray and sweep queries against a small fixed scene. The
 * constructor places unit cubes on the Board layer at x 0 and 3, and one on the Block layer, which
 * the Board mask must keep out. A cube reaches 0.5 from its centre, so the distances in the cases
 * lie just to either side of such a face.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Foundation;

[Collection(GameCollection.Name)]
public sealed class ObjectDetectorTests : IDisposable
{
    private readonly GameHarness _game = new(boot: false);
    private readonly int _board = Layers.GetMask("Board");

    public ObjectDetectorTests()
    {
        Box("origin", Vector3.Zero, Layers.NameToLayer("Board"));
        Box("three", new Vector3(3, 0, 0), Layers.NameToLayer("Board"));
        Box("other layer", new Vector3(0, -3, 0), Layers.NameToLayer("Block"));
    }

    public void Dispose() => _game.Dispose();

    private static BoxCollider Box(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        return go.AddComponent<BoxCollider>(); // unit cube
    }

    /// <summary>
    /// The size is a half-extent or a radius: the cube at x 3 starts at 2.5, so 2.45 misses and
    /// 2.55 reaches it. The Point form finds nothing, even though its position lies inside the
    /// origin cube.
    /// </summary>
    [Theory]
    [InlineData(ObjectDetector.Form.Box, 0.1f, 0f, "origin")]
    [InlineData(ObjectDetector.Form.Box, 2.45f, 0f, "origin")]
    [InlineData(ObjectDetector.Form.Box, 2.55f, 0f, "origin,three")]
    [InlineData(ObjectDetector.Form.Sphere, 2.4f, 0f, "origin")]
    [InlineData(ObjectDetector.Form.Sphere, 2.6f, 0f, "origin,three")]
    [InlineData(ObjectDetector.Form.Sphere, 1f, -3f, "")] // the box there is on another layer
    [InlineData(ObjectDetector.Form.Point, 5f, 0f, "")]
    public void GetObjectFindsTheBoxesTheShapeOverlaps(ObjectDetector.Form form, float size, float y, string names)
    {
        var found = ObjectDetector.GetObject(form, new Vector3(0, y, 0), new Vector3(size, 0.1f, 0.1f), _board);
        // Sorted, so the test does not depend on the order of the results.
        Assert.Equal(names, string.Join(",", found.Select(c => c.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal)));
    }

    /// <summary>
    /// From x -5 the near face at -0.5 is 4.5 away.
    /// </summary>
    [Theory]
    [InlineData(4.6f, true)]
    [InlineData(4.4f, false)]
    public void HasObjectCastsARay(float distance, bool expected) =>
        Assert.Equal(expected, ObjectDetector.HasObject(new Vector3(-5, 0, 0), Vector3.UnitX, distance, _board));

    /// <summary>
    /// The cube starts 0.7 to the right of the path at x 1.8, so a radius of 0.8 touches it and 0.6
    /// passes by.
    /// </summary>
    [Theory]
    [InlineData(ObjectDetector.Form.Sphere, 0.8f, "three")]
    [InlineData(ObjectDetector.Form.Sphere, 0.6f, null)]
    [InlineData(ObjectDetector.Form.Box, 0.8f, null)] // any other form casts a thin ray
    public void RaycastHitSweepsASphereOrCastsARay(ObjectDetector.Form form, float radius, string? hitName)
    {
        var t = ObjectDetector.RaycastHit(form, new Vector3(1.8f, 5, 0), new Vector3(radius, radius, radius), -Vector3.UnitY, 10, _board);
        Assert.Equal(hitName, t?.GameObject.Name);
    }

    /// <summary>
    /// The swept box reaches x 2.6 with a half-extent of 0.8, but only 2.2 with 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 10f, true)]
    [InlineData(0.4f, 10f, false)]
    [InlineData(0.8f, 3f, false)] // the box would reach it only after 4.5 units
    public void HasObjectInBoxSweepsAnUnrotatedBox(float half, float distance, bool expected) =>
        Assert.Equal(expected, ObjectDetector.HasObjectInBox(new Vector3(1.8f, 5, 0), new Vector3(half, half, half), -Vector3.UnitY, distance, _board));

    [Fact]
    public void ANearerBoxWinsTheSweep()
    {
        Box("near", new Vector3(3, 2, 0), Layers.NameToLayer("Board"));
        // Only X of the size serves as the radius.
        var t = ObjectDetector.RaycastHit(ObjectDetector.Form.Sphere, new Vector3(3, 6, 0), new Vector3(0.3f, 0, 0), -Vector3.UnitY, 10, _board);
        Assert.Equal("near", t?.GameObject.Name);
    }
}
