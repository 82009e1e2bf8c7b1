/*
 * Drags shapes over small boards on the real scene and checks where each drop ends and what state
 * it leaves. A drop on the shape's own cells is accepted, one over other active cells rests there,
 * and one not wholly over active cells flies back to the tray. Tests go through PlayGame: DragTo
 * for a whole drag, or Pick, MoveTo and Release when the held state matters. After a drop they
 * read the shape's flags, physics body, colliders, sounds and haptics, and let time pass where a
 * flight or a mesh change has to finish. Reload restarts the scene to show that no tween or
 * routine survives.
 */
using System.Numerics;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Drops through the finger on the real scene: accepted, resting, or back to the tray.</summary>
[Collection(GameCollection.Name)]
public sealed class PlacementTests
{
    // A 3x3 board with one inactive corner; a domino on the top row and an L below.
    private static readonly string[] Board = { "RRY", "BBG", "BG." };
    /// <summary>
    /// The cells (0,2) and (1,2) are active but belong to no shape, so the domino moved one cell
    /// right lies over active cells that are not its own.
    /// </summary>
    private static LevelTemplate Domino() => Make("domino", Board, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)));

    /// <summary>
    /// Acceptance snaps the shape to its exact solved place, takes it out of selection and then
    /// hands its drawing over to the batch shared by placed shapes.
    /// </summary>
    [Fact]
    public void ShapeDroppedOnItsOwnCellsIsAcceptedAtItsSolvedPosition()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        var p = shape.Transform.LocalPosition;
        Assert.Equal(new Vector3(shape.originPosition, Shape.PlacedZ), p);
        // Cells are one unit wide and the 3x3 board is centred on zero, so the domino's columns
        // lie at x = -1 and 0, midpoint -0.5, and the top row at y = 1.
        Assert.Equal(new Vector2(-0.5f, 1f), shape.originPosition);
        Assert.False(shape.selectable!.Enabled);
        Assert.True(shape.shapeBlocks[0].BoxCollider!.IsTrigger);
        Assert.Equal(new[] { HapticPreset.LightImpact }, play.Haptics.Played);
        // One effect is played before the pick-up, so it is skipped.
        Assert.Equal(new[] { "holdBrick", "placed" }, play.Audio.Effects.Skip(1));
        // The exchange of the shape's own look for the batched one is checked half a second after
        // the drop, not in the same frame.
        play.Seconds(0.5f);
        Assert.True(shape.rendererCombine!.GameObject.ActiveSelf);
        Assert.False(shape.blockCombine!.GameObject.ActiveSelf);
        // Drawn with every other placed shape, not by itself.
        Assert.False(shape.rendererRuntimeCombiner!.Renderer.Enabled);
        // Only what faces the camera: the placed cubes' fronts and front bevels.
        var batch = play.Creator.placedBatch!.Renderer.Mesh!;
        // The batch leaves out the sides and back, so it may hold at most half the vertices of the
        // shape's own mesh.
        Assert.InRange(batch.VertexCount, 1, shape.rendererRuntimeCombiner.Renderer.Mesh!.VertexCount / 2);
        Assert.All(batch.Normals, n => Assert.True(n.Z < 0));
        // This counts shapes, not cubes: the domino has two cubes and adds one.
        Assert.Equal(1, play.Creator.placedBlockNum);
    }

    /// <summary>
    /// Cells hidden behind a placed shape are dropped from the merged board mesh. This holds only
    /// while the shape lies square and full size on them, or holes would show around it.
    /// </summary>
    [Fact]
    public void APlacedShapeCoversItsCellsSoTheBoardMeshLeavesThemOutAndNoOthers()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        // This one mesh reference is read for the whole test, so the board has to be rewritten in
        // place, not replaced by a new mesh.
        var board = play.Creator.boardCombine!.Renderer.Mesh!;
        // Assumes that the cells have equal vertex counts; the expected size is then full minus
        // two cells' worth for the domino.
        int full = board.VertexCount, perCell = full / play.Creator.boardBlocks.Count;
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, shape.originPosition);
        play.Seconds(0.5f);
        Assert.Equal(full - shape.shapeBlocks.Count * perCell, board.VertexCount);
        // What is left lies under the other shape's cells only.
        var left = play.Creator.boardBlocks.Where(b => !shape.shapeBlocks.Any(q => q.matrixPosition == b.matrixPosition)).ToList();
        // A vertex belongs to a cell when it lies less than half a unit from its centre on both
        // axes, so this proves that the right cells were left out, not just the right number.
        Assert.All(board.Vertices, v => Assert.Contains(left, b => MathF.Abs(b.Transform.LocalPosition.X - v.X) < 0.5f && MathF.Abs(b.Transform.LocalPosition.Y - v.Y) < 0.5f));

        // A look that no longer lies square on its cells (shrunk, turned) covers nothing, until it does again.
        shape.Transform.LocalScale = new Vector3(0.8f);
        // The covering is worked out again as frames pass, so one step is needed after a change to
        // the transform.
        play.Step();
        Assert.Equal(full, board.VertexCount);
        shape.Transform.LocalScale = Vector3.One;
        shape.Transform.LocalEulerAngles = new Vector3(0, 0, 2);
        play.Step();
        // A turn of 2 degrees is already enough to bring the whole board back.
        Assert.Equal(full, board.VertexCount);
        shape.Transform.LocalEulerAngles = Vector3.Zero;
        play.Step();
        Assert.Equal(full - shape.shapeBlocks.Count * perCell, board.VertexCount);
    }

    /// <summary>
    /// The domino ends over (0,1) and (0,2): active cells, but not its solution. It stays at the
    /// held depth, keeps solid colliders and plays its warning, with a failure haptic and sound.
    /// </summary>
    [Fact]
    public void OneCellOffOverActiveCellsRestsAndCanBePickedUpAgain()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, PlayGame.Shifted(shape, 1, 0));
        Assert.False(shape.IsPlaced);
        Assert.Equal(new Vector3(PlayGame.Shifted(shape, 1, 0), Shape.HeldZ), shape.Transform.LocalPosition);
        // Kinematic, so gravity does not pull the resting shape off the board; the check a second
        // later confirms it.
        Assert.True(shape.MyBody!.IsKinematic);
        Assert.False(shape.shapeBlocks[0].BoxCollider!.IsTrigger);
        Assert.True(shape.stayFeedbacks!.IsPlaying);
        Assert.Equal(new[] { HapticPreset.Failure }, play.Haptics.Played);
        Assert.Equal("failPlaced", play.Audio.Effects[^1]);
        play.Seconds(1f);
        Assert.Equal(new Vector3(PlayGame.Shifted(shape, 1, 0), Shape.HeldZ), shape.Transform.LocalPosition);

        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        Assert.False(shape.stayFeedbacks.IsPlaying);
    }

    /// <summary>
    /// The shifts put the domino over (0,-1) and (0,0), over (2,1) and (2,2) where the corner is
    /// inactive, and on row 6. One uncovered cube is enough to send the whole shape back.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "partly off the board")]
    [InlineData(1, 2, "over the inactive cell")]
    [InlineData(0, 6, "far below the board")]
    public void DropNotWhollyOverCellsFliesBackToTheNearestDropPoint(int dc, int dr, string what)
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        var target = PlayGame.Shifted(shape, dc, dr);
        play.DragTo(shape, target);
        Assert.False(shape.IsPlaced, what);
        Assert.Equal("dropBrick", play.Audio.Effects[^1]);
        Assert.Empty(play.Haptics.Played);
        // Selection is off during the flight, so the shape cannot be caught half-way.
        Assert.False(shape.selectable!.Enabled);
        // Asked for right after the drop, before the shape has flown, because the answer depends
        // on where it is at that moment.
        var expected = play.Creator.GetNearestDropPosition(shape.Transform.Position);
        play.Seconds(0.31f);
        Assert.True(shape.selectable.Enabled, "selectable again after the flight");
        Assert.False(shape.MyBody!.IsKinematic);
        // The body is back under physics by now and may already have moved a little, hence the
        // tolerance of 0.6.
        Assert.InRange(Vector2.Distance(new Vector2(shape.Transform.Position.X, shape.Transform.Position.Y), new Vector2(expected.X, expected.Y)), 0, 0.6f);
        play.Seconds(2f);
        Assert.InRange(shape.Transform.Position.Y, -16.5f, -7.5f); // in the tray
    }

    /// <summary>
    /// The same one-cell shift rests on the board once the lesson is done. While it is pending the
    /// shape returns instead, with the plain drop sound and no failure haptic.
    /// </summary>
    [Fact]
    public void DuringThePlacingTutorialEveryRejectedDropGoesBack()
    {
        using var play = new PlayGame(new[] { Domino() }, tutorialDone: false);
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, PlayGame.Shifted(shape, 1, 0));
        Assert.Equal("dropBrick", play.Audio.Effects[^1]);
        Assert.Empty(play.Haptics.Played);
    }

    /// <summary>
    /// Acceptance depends on the shape's own solved position, not on form and colour: a red domino
    /// on its twin's cells only rests there.
    /// </summary>
    [Fact]
    public void TwoCongruentShapesOfOneColourCannotBeExchanged()
    {
        var level = Make("twins", new[] { "RR", "RR" }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1)));
        using var play = new PlayGame(new[] { level });
        play.WaitForPlay();
        var a = play.Creator.shapes[0];
        var b = play.Creator.shapes[1];
        play.DragTo(a, b.originPosition);
        Assert.False(a.IsPlaced);
        Assert.Equal(new Vector3(b.originPosition, Shape.HeldZ), a.Transform.LocalPosition);
        play.DragTo(a, a.originPosition);
        Assert.True(a.IsPlaced);
        // The first domino has left these cells by now, so its twin can take them.
        play.DragTo(b, b.originPosition);
        Assert.True(b.IsPlaced);
    }

    /// <summary>
    /// A cross is lit for a board cell that is covered by a placed shape and has the held one above
    /// it. All crosses share one mesh, which is updated as the shape moves.
    /// </summary>
    [Fact]
    public void ShapeHeldOverAPlacedOneLightsTheCrossesItCoversAndTheyGoOutWhenItMovesOn()
    {
        var level = Make("cross", new[] { "RR", "YY" }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1)));
        using var play = new PlayGame(new[] { level });
        play.WaitForPlay();
        var a = play.Creator.shapes[0];
        var b = play.Creator.shapes[1];
        play.DragTo(a, a.originPosition);
        Assert.True(a.IsPlaced);
        // matrixPosition holds row first, then column, and Single fails if a cell is missing or
        // occurs twice.
        bool Lit(int r, int c) => play.Creator.boardBlocks.Single(x => x.matrixPosition == new Vector2(r, c)).blockCross!.GameObject.ActiveSelf;

        Assert.Same(b, play.Pick(b));
        var over = play.FingerFor(b, a.originPosition);
        // The held shape follows the finger over several frames, so the target is repeated for 60
        // frames to let it arrive.
        for (int i = 0; i < 60; i++) { play.Host.MoveTo(over); play.Step(); }
        Assert.True(Lit(0, 0) && Lit(0, 1));
        Assert.False(Lit(1, 0) || Lit(1, 1));
        // Both crosses drawn by the level's one cross mesh, none by its own renderer.
        var crosses = play.Creator.overlapCrosses!;
        Assert.Equal(2, crosses.Shown);
        Assert.True(crosses.Renderer.Enabled);
        Assert.All(play.Creator.boardBlocks, x => Assert.False(x.blockCross!.GetComponent<Kestrix.Engine.Rendering.MeshRenderer>()!.Enabled));
        // Read while two crosses are lit; a higher number afterwards proves that the mesh was
        // written again when they went out.
        int version = crosses.Renderer.Mesh!.Version;
        var home = play.FingerFor(b, b.originPosition);
        for (int i = 0; i < 60; i++) { play.Host.MoveTo(home); play.Step(); }
        Assert.False(Lit(0, 0) || Lit(0, 1));
        Assert.Equal(0, crosses.Shown);
        Assert.False(crosses.Renderer.Enabled);
        // Rewritten in place: the mesh keeps its size, so nothing new goes to the GPU.
        Assert.True(crosses.Renderer.Mesh!.Version > version);
        // Compared while no cross is shown, so the mesh's size does not follow the number of lit
        // ones.
        Assert.Equal(8 * Kestrix.Game.Scene.PlayMeshes.Cross.VertexCount, crosses.Renderer.Mesh.VertexCount);
        play.Host.Release(home);
        play.Step();
        Assert.True(b.IsPlaced);
    }

    /// <summary>
    /// Covers input out of the usual order: a press that hits nothing holds nothing, a second press
    /// does not change the held shape, and a release outside the window still ends the drag.
    /// </summary>
    [Fact]
    public void ReleaseOutsideTheWindowAPressOnNothingAndASecondPressLeaveNothingStuck()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];

        play.Host.Press(play.ScreenOf(new Vector3(0, 9, 0))); // empty table above the board
        play.Step();
        Assert.Null(play.Creator.shapeSelector!.Held);
        play.Host.Release(play.ScreenOf(new Vector3(0, 9, 0)));
        play.Step();

        Assert.Same(shape, play.Pick(shape));
        play.Host.Press(play.ScreenOf(play.Creator.shapes[1].shapeBlocks[0].Transform.Position));
        play.Step();
        Assert.Same(shape, play.Creator.shapeSelector.Held?.GetComponent<Shape>());
        play.Host.MoveTo(new Vector2(-300, -300));
        // Gives the shape time to follow the finger off the board before the release, so the drop
        // is refused.
        play.Step(30);
        play.Host.Release(new Vector2(-300, -300));
        play.Step();
        Assert.False(shape.IsPlaced);
        play.Seconds(1f);
        Assert.True(shape.selectable!.Enabled);
        Assert.False(shape.MyBody!.IsKinematic);
        // A last normal drag proves that the selector and the shape both work again after the odd
        // input.
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
    }

    /// <summary>
    /// Checks the held state itself, with no release: position snapped to whole cells, held depth,
    /// full size and upright.
    /// </summary>
    [Fact]
    public void HeldShapeFollowsTheFingerUprightAtFullSizeAndSnapsOverTheBoard()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[1];
        Assert.Same(shape, play.Pick(shape));
        // Slightly off a cell centre: the shape still settles on whole cells.
        var aim = play.FingerFor(shape, shape.originPosition + new Vector2(0.3f, -0.2f));
        for (int i = 0; i < 90; i++) { play.Host.MoveTo(aim); play.Step(); }
        var p = shape.Transform.LocalPosition;
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Y), shape.originPosition), 0, 0.01f);
        Assert.InRange(p.Z, Shape.HeldZ - 0.01f, Shape.HeldZ + 0.01f);
        Assert.InRange(Vector3.Distance(shape.Transform.LocalScale, Vector3.One), 0, 0.01f);
        Assert.InRange(Vector3.Distance(shape.Transform.Forward, Vector3.UnitZ), 0, 0.01f);
        // While held, the colliders are triggers and the body is kinematic, so the shape passes
        // through others without pushing them and gravity does not act on it.
        Assert.True(shape.shapeBlocks[0].BoxCollider!.IsTrigger);
        Assert.True(shape.MyBody!.IsKinematic);
    }

    [Theory]
    [InlineData(0f, 180f, 0f)]   // lying on its back
    [InlineData(180f, 0f, 0f)]   // on its back, head down
    [InlineData(90f, 0f, 0f)]    // standing on an edge
    [InlineData(0f, 0f, 90f)]    // turned in the plane
    public void ShapeLyingAnyWayTurnsUprightWhileHeldAndIsAccepted(float x, float y, float z)
    {
        using var play = new PlayGame(new[] { Domino() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[1];
        // Stops physics from tumbling the shape out of the pose under test before it is picked up.
        shape.MyBody!.IsKinematic = true;
        shape.Transform.LocalEulerAngles = new Vector3(x, y, z);
        play.Step();
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        Assert.InRange(Vector3.Distance(shape.Transform.Forward, Vector3.UnitZ), 0, 0.01f);
    }

    /// <summary>
    /// Reloads at two awkward moments, during the spawn and during a return flight. The tween and
    /// routine counts are global, so anything the old scene left running would show up in them.
    /// </summary>
    [Fact]
    public void ReloadDuringSpawnOrFlightLeavesNoTweenOrRoutineBehind()
    {
        using var play = new PlayGame(new[] { Domino() });
        play.Seconds(0.15f); // shapes still spawning; the start-up fader has had its moment
        Reload(play, forcePlay: false);
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(0, Kestrix.Engine.Timing.Routines.Count);

        // This reload has to lead into play again, since a drop is needed to get a shape into the
        // air.
        Reload(play, forcePlay: true);
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        play.DragTo(shape, PlayGame.Shifted(shape, 0, 6));
        Assert.False(shape.selectable!.Enabled); // flying
        // Without forced play the fresh scene has nothing running of its own once its fade is
        // over, so any count above zero comes from the old run.
        Reload(play, forcePlay: false);
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(0, Kestrix.Engine.Timing.Routines.Count);
    }

    [Fact]
    public void ShapeDroppedHomeWhileStillGrowingInTheTrayEndsAtFullSize()
    {
        // Twenty single cubes: the last one appears 1.9 s in and grows until 3.9 s, well after selection is on.
        var cubes = Enumerable.Range(0, 20).Select(i => P((i / 10, i % 10))).ToArray();
        using var play = new PlayGame(new[] { Make("twenty", new[] { "RRRRRRRRRR", "YYYYYYYYYY" }, 90, cubes) });
        play.Step();
        // Waits just until selection comes on, at about 2.5 s, so that the last cube is caught
        // while it is still growing.
        Assert.True(play.Host.RunUntil(() => play.Creator.shapeSelector!.Enabled, 600));
        var shape = play.Creator.shapes[19];
        Assert.True(shape.Transform.LocalScale.X < 0.8f, "the last shape should still be growing");
        Assert.True(play.Pick(shape) == shape);
        var to = play.FingerFor(shape, shape.originPosition);
        for (int i = 0; i < 40; i++)
        {
            play.Host.MoveTo(to);
            play.Step();
        }
        play.Host.Release(to);
        play.Step();
        Assert.True(shape.IsPlaced);
        // Goes past 3.9 s, when the growth would have ended, so a growth tween still alive after
        // the drop would have shown itself in the scale.
        play.Seconds(2f);
        Assert.Equal(Vector3.One, shape.Transform.LocalScale);
    }

    /// <summary>What every way out of a run does: the reload event, then the scene again.</summary>
    private static void Reload(PlayGame play, bool forcePlay)
    {
        // ForcePlay is static and read by the new scene, so it has to be set before the reload.
        // The event comes first as well, while the old scene's objects still exist to react to it.
        LevelCreator.ForcePlay = forcePlay;
        Kestrix.Game.Foundation.Events.OnReloadGame();
        Kestrix.Engine.SceneManager.ReloadScene();
        play.Step(2);
        play.Seconds(Kestrix.Game.Scene.ReloadFeedback.FadeSeconds + 0.05f); // the fresh scene's own fade-in
    }
}
