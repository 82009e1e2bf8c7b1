using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

[Collection(GameCollection.Name)]
public sealed class SnappingTests
{
    [Theory]
    // 3x3 board: a 5x5 grid with its margin. (width, height, target) -> snapped
    [InlineData(1, 1, 0.1f, 0.1f, 0f, 0f)]
    [InlineData(1, 1, 0.5f, 0f, 0f, 0f)]       // halfway: 2.5 cells from the edge goes to 2
    [InlineData(1, 1, 1.5f, 0f, 2f, 0f)]       // 3.5 goes to 4
    [InlineData(1, 1, -0.4f, 1.6f, 0f, 2f)]
    [InlineData(2, 1, 0.2f, 0f, 0.5f, 0f)]
    [InlineData(2, 2, -0.6f, 0.4f, -0.5f, 0.5f)]
    [InlineData(1, 1, 2.6f, 0.3f, 2.6f, 0.3f)]  // past the right edge: follows freely
    [InlineData(1, 1, 0f, -2.01f, 0f, -2.01f)] // past the bottom edge
    [InlineData(3, 1, -0.9f, 0f, -1f, 0f)]
    [InlineData(3, 1, -1.1f, 0f, -1.1f, 0f)] // a wide shape reaches the edge sooner
    public void TargetsOverTheGridSnapToWholeCellsAndOthersPassThrough(float w, float h, float tx, float ty, float ex, float ey)
    {
        using var scene = new SceneTest();
        var shape = new GameObject("s").AddComponent<Shape>();
        shape.gridWidth = 5;
        shape.gridHeight = 5;
        shape.width = w;
        shape.height = h;
        var g = shape.GetClosestGridPosition(tx, ty);
        Assert.Equal(ex, g.X, 4);
        Assert.Equal(ey, g.Y, 4);
    }

    [Fact]
    public void NegativeDampingJumpsToTheTargetEveryFrame()
    {
        using var play = new PlayGame(new[] { Make("pair", new[] { "RR", "YY" }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1))) });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        shape.Damping = -1;
        Assert.Same(shape, play.Pick(shape));
        play.Host.MoveTo(play.FingerFor(shape, shape.originPosition));
        play.Step();
        Assert.Equal(new Vector3(shape.originPosition, Shape.HeldZ), shape.Transform.LocalPosition);
        Assert.Equal(Vector3.One, shape.Transform.LocalScale);
    }
}
