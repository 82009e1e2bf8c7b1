/*
 * Checks when a key press becomes visible and how long it lasts: Press queues it, the next Step
 * makes it readable for one frame, and Consume hides it from later readers in that frame. The
 * second test sets an AfterInput handler against a component's Update to show which of them gets a
 * press first.
 */
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class KeyboardTests : SceneTest
{
    [Fact]
    public void APressIsSeenForTheOneFrameAfterItAndAConsumedOneByNobodyAfter()
    {
        Keyboard.Press(Key.Tab);
        Keyboard.PressShifted(Key.Left);
        Assert.False(Keyboard.WasPressed(Key.Tab));
        Host.Step();
        Assert.True(Keyboard.WasPressed(Key.Tab));
        Assert.False(Keyboard.WasPressedShifted(Key.Tab));
        Assert.True(Keyboard.WasPressedShifted(Key.Left));
        Assert.True(Keyboard.Consume(Key.Tab));
        Assert.False(Keyboard.WasPressed(Key.Tab));
        Assert.False(Keyboard.Consume(Key.Tab));
        Host.Step();
        Assert.False(Keyboard.WasPressed(Key.Left));
    }

    [Fact]
    public void AReaderRightAfterInputSeesTheFramesPressBeforeAnyUpdate()
    {
        var seen = new List<string>();
        Host.Load("t", () => new GameObject("reader").AddComponent<Reader>().Seen = seen);
        EngineLoop.AfterInput += () => { if (Keyboard.Consume(Key.Escape)) seen.Add("taken after input"); };
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.Enter);
        // No Step is called, as PressKey plays the frame itself. Escape is consumed before Update
        // runs, so Reader reports Enter alone.
        Assert.Equal(new[] { "taken after input", "update saw Enter" }, seen);
    }

    private sealed class Reader : Component
    {
        public List<string> Seen = null!;

        protected override void Update()
        {
            foreach (var k in new[] { Key.Escape, Key.Enter })
                if (Keyboard.WasPressed(k)) Seen.Add("update saw " + k);
        }
    }
}
