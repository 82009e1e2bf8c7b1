using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;

namespace Kestrix.Engine.Tests;

/// <summary>Recorded pad states, one a frame, through the headless host's input as a window's backend hands them over.</summary>
[Collection(EngineCollection.Name)]
public sealed class GamepadTests : SceneTest
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Plays <paramref name="frames"/> (a state and how many frames it is held) and lists the keys each frame saw.</summary>
    private List<string> Play(params (PadState State, int Frames)[] frames)
    {
        var seen = new List<string>();
        int frame = 0;
        void Read()
        {
            foreach (var k in AllKeys)
                if (Keyboard.WasPressed(k)) seen.Add($"{frame}:{(Keyboard.WasPressedShifted(k) ? "Shift+" : "")}{k}");
        }
        EngineLoop.AfterInput += Read;
        foreach (var (state, n) in frames)
            for (int i = 0; i < n; i++)
            {
                Host.Pad = state;
                Host.Step();
                frame++;
            }
        Host.Pad = PadState.Idle;
        return seen;
    }

    private static (PadState, int) Hold(PadButtons b, int frames) => (new PadState(b), frames);
    private static (PadState, int) Stick(float x, float y, int frames) => (new PadState(PadButtons.None, new Vector2(x, y)), frames);
    private static (PadState, int) Idle(int frames) => (PadState.Idle, frames);

    [Theory]
    [InlineData(PadButtons.A, "Enter")]
    [InlineData(PadButtons.B, "Escape")]
    [InlineData(PadButtons.Start, "Escape")]
    [InlineData(PadButtons.Y, "H")]
    [InlineData(PadButtons.X, "S")]
    [InlineData(PadButtons.RightShoulder, "Tab")]
    [InlineData(PadButtons.LeftShoulder, "Shift+Tab")]
    [InlineData(PadButtons.Back, null)]
    public void AButtonIsOneKeyPressHoweverLongItIsHeld(PadButtons button, string? key)
    {
        // Held two seconds, let go, pressed again: two presses, on the frames the button went down.
        var seen = Play(Idle(1), Hold(button, 120), Idle(2), Hold(button, 3));
        Assert.Equal(key == null ? [] : new[] { "1:" + key, "123:" + key }, seen);
    }

    [Fact]
    public void AHeldDirectionRepeatsAsAHeldKeyDoes()
    {
        // 0.4 s to the first repeat, then one every 0.12 s: in the first second, the press and five repeats.
        var seen = Play(Hold(PadButtons.Right, 60));
        Assert.Equal(6, seen.Count);
        Assert.All(seen, s => Assert.EndsWith(":Right", s));
        var frames = seen.Select(s => int.Parse(s.Split(':')[0])).ToArray();
        Assert.All(frames.Skip(2).Zip(frames.Skip(1)), p => Assert.InRange(p.First - p.Second, 7, 8)); // 7.2 frames apart
        Assert.Equal("0:Right", seen[0]);
        Assert.Equal($"{(int)MathF.Round(Gamepad.RepeatDelay * 60)}:Right", seen[1]);
    }

    [Fact]
    public void TheStickCountsPastItsMarkAndHoldsUntilLetGoWithoutChatter()
    {
        var seen = Play(
            Stick(0.3f, 0.1f, 10),      // resting thumb: nothing
            Stick(0.7f, 0.2f, 1),       // pushed right: Right
            Stick(0.45f, 0.1f, 5),      // eased back, still past the let-go mark: no new press
            Stick(0.65f, 0f, 1),
            Stick(0.1f, 0f, 1),         // let go
            Stick(-0.2f, 0.9f, 1),      // up (+y is up), the stronger axis
            Stick(0f, -0.8f, 1),        // straight through to down: a new direction at once
            Stick(0f, 0f, 1));
        Assert.Equal(["10:Right", "18:Up", "19:Down"], seen);
    }

    [Fact]
    public void OneDirectionAtATimeTheNewestWinning()
    {
        var seen = Play(
            Hold(PadButtons.Left, 2),
            Hold(PadButtons.Left | PadButtons.Up, 2),   // rolled onto the diagonal: Up is new, Up it is
            Hold(PadButtons.Left, 1),                   // Up let go: Left, still held, takes over
            Idle(1),
            (new PadState(PadButtons.Down, new Vector2(0.9f, 0)), 1)); // d-pad down and stick right at once: one of them
        Assert.Equal(["0:Left", "2:Up", "4:Left", "6:Down"], seen);
    }

    [Fact]
    public void APadPluggedInOrPulledOutMidHoldPressesNothingStale()
    {
        // A pad pulled out while A is held hands over no buttons; plugged in again with A held, that is a press.
        var seen = Play(Hold(PadButtons.A, 3), Idle(3), Hold(PadButtons.A, 3));
        Assert.Equal(["0:Enter", "6:Enter"], seen);
        Assert.Empty(Play(Idle(2)));
        Assert.Equal(PadButtons.None, Gamepad.Held);
    }
}
