using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Play with keys on the real scene: choose, move, drop and put back, and the mouse taking over.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardPlayTests
{
    // A 3x3 board with one inactive corner; a domino on the top row and an L below.
    private static readonly string[] Board = { "RRY", "BBG", "BG." };
    private static LevelTemplate Three() => Make("three", Board, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2)));

    private static KeyboardPlay Keys => KeyboardPlay.Instance!;

    private static void Press(PlayGame play, Key key, bool shift = false) => play.Host.PressKey(key, shift);

    /// <summary>Tabs until <paramref name="shape"/> is chosen.</summary>
    private static void ChooseWithTab(PlayGame play, Shape shape)
    {
        for (int i = 0; i < 10 && Keys.Chosen != shape; i++) Press(play, Key.Tab);
        Assert.Same(shape, Keys.Chosen);
    }

    /// <summary>Lifts the chosen shape with Enter and walks it with arrows to level-local <paramref name="to"/>.</summary>
    private static void WalkTo(PlayGame play, Vector2 to)
    {
        if (!Keys.IsHolding) Press(play, Key.Enter);
        Assert.True(Keys.IsHolding);
        for (int i = 0; i < 40 && Keys.Target != to; i++)
        {
            var d = to - Keys.Target;
            Press(play, d.X > 0 ? Key.Right : d.X < 0 ? Key.Left : d.Y > 0 ? Key.Up : Key.Down);
        }
        Assert.Equal(to, Keys.Target);
        play.Seconds(1f);
    }

    [Fact]
    public void ALevelIsWonWithKeysOnly()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        foreach (var shape in play.Creator.shapes.AsEnumerable().Reverse())
        {
            ChooseWithTab(play, shape);
            WalkTo(play, shape.originPosition);
            // Follows the keys' pointer as it would a finger: snapped, upright, full size.
            var p = shape.Transform.LocalPosition;
            Assert.Equal(shape.originPosition.X, p.X, 2);
            Assert.Equal(shape.originPosition.Y, p.Y, 2);
            Assert.Equal(Shape.HeldZ, p.Z, 2);
            Press(play, Key.Space);
            Assert.True(shape.IsPlaced);
            Assert.Null(Keys.Chosen);
        }
        Assert.True(play.Creator.isWin);
        Assert.Equal(3, play.Haptics.Played.Count(h => h == HapticPreset.LightImpact));
        Assert.DoesNotContain(HapticPreset.Failure, play.Haptics.Played);
    }

    [Theory]
    [InlineData(1, 0, "rests at 0.50;1.00;-1.05 pickable haptic Failure,sound failPlaced")] // one cell right, over active cells
    [InlineData(1, 2, "returns pickable sound dropBrick")] // two rows down, the second cube over the inactive corner
    public void AWrongDropByKeysEndsAsTheSameDropByTheFingerWould(int dc, int dr, string outcome)
    {
        var byFinger = Drop(dc, dr, keys: false);
        Assert.Equal(outcome, byFinger);
        Assert.Equal(byFinger, Drop(dc, dr, keys: true));
    }

    /// <summary>Drops the top domino (dc, dr) cells off its place and says what became of it.</summary>
    private static string Drop(int dc, int dr, bool keys)
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[0];
        var to = PlayGame.Shifted(shape, dc, dr);
        if (keys)
        {
            ChooseWithTab(play, shape);
            WalkTo(play, to);
            Press(play, Key.Enter);
        }
        else play.DragTo(shape, to);
        string what = shape.IsReturning ? "returns" : shape.IsResting ? "rests" : shape.IsPlaced ? "placed" : "other";
        var p = shape.Transform.LocalPosition;
        string where = what == "rests" ? FormattableString.Invariant($" at {p.X:0.00};{p.Y:0.00};{p.Z:0.00}") : "";
        play.Seconds(1.5f);
        string after = shape.selectable!.Enabled ? " pickable" : " not pickable";
        // What a drop plays: every haptic, then the sounds after the pick-up.
        var calls = string.Join(",", play.Haptics.Played.Select(h => "haptic " + h)
            .Concat(play.Audio.Effects.SkipWhile(e => e != "holdBrick").Skip(1).Select(e => "sound " + e)));
        return what + where + after + " " + calls;
    }

    [Fact]
    public void EscPutsAHeldShapeBackAndIsTakenOnlyWhileOneIsHeld()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var shape = play.Creator.shapes[1];
        var deselected = 0;
        Events.ShapeDeselected += () => deselected++;

        // From the tray: home on the return flight, no placement check.
        ChooseWithTab(play, shape);
        WalkTo(play, shape.originPosition + new Vector2(1, 0));
        Press(play, Key.Escape);
        Assert.False(Keyboard.WasPressed(Key.Escape));
        Assert.False(Keys.IsHolding);
        Assert.True(shape.IsReturning);
        Assert.False(shape.IsPlaced);
        Assert.Equal(1, deselected);
        Assert.Empty(play.Haptics.Played);
        play.Seconds(1.5f);
        Assert.True(shape.selectable!.Enabled);

        // From a wrong rest on the board: back to where it rested, still resting.
        ChooseWithTab(play, shape);
        WalkTo(play, PlayGame.Shifted(shape, 1, 0));
        Press(play, Key.Enter);
        Assert.True(shape.IsResting);
        var rest = shape.Transform.LocalPosition;
        Assert.Same(shape, Keys.Chosen);
        Press(play, Key.Left);
        Press(play, Key.Left);
        Assert.True(Keys.IsHolding);
        Press(play, Key.Escape);
        Assert.True(shape.IsResting);
        Assert.Equal(rest, shape.Transform.LocalPosition);
        Assert.True(shape.stayFeedbacks!.IsPlaying);

        // Nothing held: Esc is left for whoever comes next, and the settings popup opens.
        Press(play, Key.Escape);
        Assert.Null(Keys.Chosen);
        Assert.True(play.Ui.popupSettings.GameObject.ActiveSelf);
    }

    [Fact]
    public void TabGoesRoundTheShapesNotPlacedAndShiftTabGoesBack()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var s = play.Creator.shapes;
        play.DragTo(s[1], s[1].originPosition);
        Assert.True(s[1].IsPlaced);
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Press(play, Key.Tab);
            order.Add(Keys.Chosen!.shapeID);
        }
        Press(play, Key.Tab, shift: true);
        order.Add(Keys.Chosen!.shapeID);
        Assert.Equal(new[] { 0, 2, 0, 2 }, order);
    }

    [Fact]
    public void KeysMoveAShapeOverAPlacedOneWithTheOverlapMarkersOfADrag()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var top = play.Creator.shapes[0];
        var ell = play.Creator.shapes[1];
        play.DragTo(top, top.originPosition);
        ChooseWithTab(play, ell);
        // One row up: the L's top cubes cover the placed domino on (0;0) and (0;1).
        WalkTo(play, PlayGame.Shifted(ell, 0, -1));
        var lit = play.Creator.boardBlocks.Where(b => b.blockCross!.GameObject.ActiveSelf).Select(b => b.matrixPosition).ToList();
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1) }, lit);
        Press(play, Key.Down);
        play.Seconds(0.6f);
        Assert.DoesNotContain(play.Creator.boardBlocks, b => b.blockCross!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMousePressTakesOverFromTheKeys()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var a = play.Creator.shapes[0];
        var b = play.Creator.shapes[2];
        ChooseWithTab(play, a);
        WalkTo(play, a.originPosition);
        var held = play.Pick(b);
        Assert.Same(b, held);
        Assert.False(Keys.IsHolding);
        Assert.Null(Keys.Chosen);
        Assert.True(a.IsReturning);
        Assert.False(a.IsPlaced);
        // While the finger drags, Tab waits.
        Press(play, Key.Tab);
        Assert.Null(Keys.Chosen);
        play.Host.Release(Kestrix.Engine.Input.Finger.Position);
        play.Step();
        Press(play, Key.Tab);
        Assert.NotNull(Keys.Chosen);
    }
}
