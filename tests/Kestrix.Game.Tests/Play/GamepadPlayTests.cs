using System.Numerics;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>The real scene played with a pad alone, its states handed over as the window's input backend hands them.</summary>
[Collection(GameCollection.Name)]
public sealed class GamepadPlayTests
{
    private static readonly string[] Board = { "RRY", "BBG", "BG." };
    private static Kestrix.Game.Data.LevelTemplate Three() => Make("three", Board, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2)));

    private static KeyboardPlay Keys => KeyboardPlay.Instance!;

    private static void Pad(PlayGame play, PadButtons b) => play.Host.PressPad(b);

    [Fact]
    public void ALevelIsWonWithThePadAlone()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        foreach (var shape in play.Creator.shapes.AsEnumerable().Reverse())
        {
            // The d-pad chooses a first shape, the shoulder goes on to the next, A lifts.
            if (Keys.Chosen == null) Pad(play, PadButtons.Right);
            for (int i = 0; i < 10 && Keys.Chosen != shape; i++) Pad(play, PadButtons.RightShoulder);
            Assert.Same(shape, Keys.Chosen);
            Pad(play, PadButtons.A);
            Assert.True(Keys.IsHolding);
            for (int i = 0; i < 20 && Keys.Target != shape.originPosition; i++)
            {
                var d = shape.originPosition - Keys.Target;
                Pad(play, d.X > 0 ? PadButtons.Right : d.X < 0 ? PadButtons.Left : d.Y > 0 ? PadButtons.Up : PadButtons.Down);
            }
            play.Seconds(1f);
            Pad(play, PadButtons.A);
            Assert.True(shape.IsPlaced, $"shape {shape.shapeID} was not placed by A");
        }
        Assert.True(play.Creator.isWin);
    }

    [Fact]
    public void AHeldStickWalksTheShapeToTheBoardsEdgeAndBPutsItBack()
    {
        using var play = new PlayGame(new[] { Three() });
        play.WaitForPlay();
        var host = play.Host;
        Pad(play, PadButtons.Down); // chooses the first shape
        var shape = Keys.Chosen!;
        Assert.NotNull(shape);
        // Pushed left and held for a second: lifted by the first push, then a cell a repeat, stopped by the board's edge.
        host.Pad = new PadState(PadButtons.None, new Vector2(-0.9f, 0.1f));
        play.Seconds(1f);
        host.Pad = PadState.Idle;
        play.Step();
        Assert.True(Keys.IsHolding);
        float edge = -MathF.Max(0, (play.Creator.levelTemplate!.col - shape.width) / 2);
        Assert.Equal(edge, Keys.Target.X);
        Pad(play, PadButtons.B);
        Assert.False(Keys.IsHolding);
        Assert.True(shape.IsReturning);
        Assert.False(play.Ui.popupSettings.GameObject.ActiveSelf); // B put the shape back; it opened nothing
    }

    [Fact]
    public void StartAndBOpenAndCloseTheSettingsYAsksForAHintAndABuysTime()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Seconds(1f);
        var host = game.Host;
        host.PressPad(PadButtons.Start);
        Assert.True(game.Shown(game.Ui.popupSettings));
        game.Seconds(0.5f);
        host.PressPad(PadButtons.B);
        Assert.False(game.Shown(game.Ui.popupSettings));

        int hints = 0;
        void OnHint() => hints++;
        Events.HintClicked += OnHint;
        try
        {
            host.PressPad(PadButtons.Y); // the hint button is not in yet: Y, like H, waits for it
            Assert.Equal(0, hints);
            game.Seconds(Kestrix.Game.Screens.Game.HintDelaySeconds);
            host.PressPad(PadButtons.Y);
            Assert.Equal(1, hints);
        }
        finally { Events.HintClicked -= OnHint; }

        game.Seconds(1f);
        game.RunOutOfTime();
        game.VideoReady();
        game.Seconds(0.5f);
        host.PressPad(PadButtons.A);
        Assert.Equal(1, game.Network.Count("show Rewarded"));
    }
}
