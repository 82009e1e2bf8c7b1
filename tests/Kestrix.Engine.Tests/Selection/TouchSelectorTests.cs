/*
 * Feeds pointer input to the host and checks which piece a TouchSelector holds and which
 * notifications the pieces raise. The tests build their world inside Host.Load with Scene and
 * Piece, step once, then press at points that Screen projects from world positions. Fed input
 * takes effect in a following Host.Step, so the asserts come after a step. Piece routes its events
 * into _log as text, which lets a test compare their order as well as their number.
 */
using System.Numerics;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests.Selection;

[Collection(EngineCollection.Name)]
public sealed class TouchSelectorTests : SceneTest
{
    private readonly List<string> _log = new();
    /// <summary>
    /// _cam and _selector stay null until Scene has run inside the load callback, so Screen can
    /// only be called after Host.Load.
    /// </summary>
    private Camera _cam = null!;
    private TouchSelector _selector = null!;

    /// <summary>
    /// The collider sits on a child cube while the Selectable is on the parent, so a pick has to
    /// lead from the collider that was hit up to its piece.
    /// </summary>
    private Selectable Piece(string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var sel = go.AddComponent<Selectable>();
        var cube = new GameObject(name + "-cube", go.Transform);
        cube.AddComponent<BoxCollider>();
        sel.Selected += s => _log.Add("selected " + s.GameObject.Name);
        sel.SelectedByFinger += (s, f) => _log.Add("finger " + s.GameObject.Name);
        sel.FingerUp += (s, f) => _log.Add("up " + s.GameObject.Name);
        sel.Deselected += s => _log.Add("deselected " + s.GameObject.Name);
        return sel;
    }

    /// <summary>
    /// The camera stands at z = -20 and looks towards the pieces around z = 0, so of two pieces in
    /// line the one with the smaller z is nearer.
    /// </summary>
    private void Scene()
    {
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -20);
        _cam = camGo.AddComponent<Camera>();
        _selector = new GameObject("selector").AddComponent<TouchSelector>();
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void PressOnAPieceSelectsItAndReleaseDeselectsInOrder()
    {
        Selectable? a = null;
        Host.Load("t", () => { Scene(); a = Piece("a", new Vector3(2, 1, 0)); Piece("b", new Vector3(-2, 1, 0)); });
        Host.Step();
        Host.Press(Screen(new Vector3(2, 1, 0)));
        Host.Step();
        Assert.True(a!.IsSelected);
        Assert.NotNull(a.SelectingFinger);
        // The finger leaves the piece here, yet the hold goes on and SelectingFinger reports the
        // new position.
        Host.MoveTo(new Vector2(10, 10));
        Host.Step();
        Assert.Equal(new Vector2(10, 10), a.SelectingFinger!.ScreenPosition);
        Host.Release(new Vector2(-50, -50)); // outside the window
        Host.Step();
        Assert.False(a.IsSelected);
        Assert.Equal(new[] { "selected a", "finger a", "up a", "deselected a" }, _log);
    }

    // A quick tap (press and release fed in one frame) still holds the piece through one frame's Update.
    [Fact]
    public void PressAndReleaseInOneFrameSelectAndDeselectAFrameApart()
    {
        Selectable? a = null;
        Host.Load("t", () => { Scene(); a = Piece("a", new Vector3(2, 1, 0)); });
        Host.Step();
        var p = Screen(new Vector3(2, 1, 0));
        Host.Press(p);
        // Both events are fed before any step. The first step handles only the press; the release
        // waits for the second, which is why the log grows from two entries to four.
        Host.Release(p);
        Host.Step();
        Assert.True(a!.IsSelected);
        Assert.Equal(new[] { "selected a", "finger a" }, _log);
        Host.Step();
        Assert.False(a.IsSelected);
        Assert.Equal(new[] { "selected a", "finger a", "up a", "deselected a" }, _log);
    }

    [Theory]
    [InlineData("selector off")]
    [InlineData("piece off")]
    [InlineData("over ui")]
    [InlineData("empty spot")]
    public void PressSelectsNothingWhen(string situation)
    {
        Selectable? a = null;
        Host.Load("t", () =>
        {
            Scene();
            a = Piece("a", Vector3.Zero);
            if (situation == "over ui")
            {
                var canvas = Canvas.Create("ui");
                var panel = GameObject.CreateUi("panel", canvas.Transform);
                panel.AddComponent<UiImage>();
                // Stretched over its whole canvas, the panel lies under the press point wherever
                // that is.
                panel.RectTransform!.Stretch();
            }
        });
        if (situation == "selector off") _selector.Enabled = false;
        if (situation == "piece off") a!.Enabled = false;
        Host.Step();
        var point = situation == "empty spot" ? Screen(new Vector3(5, 5, 0)) : Screen(Vector3.Zero);
        int downs = 0;
        // FingerDown is raised even when the press picks nothing, so three of the situations count
        // one. Only a press taken by the UI counts zero.
        TouchSelector.FingerDown += _ => downs++;
        Host.Press(point);
        Host.Step();
        Assert.False(a!.IsSelected);
        Assert.Empty(_log);
        Assert.Equal(situation == "over ui" ? 0 : 1, downs);
    }

    [Fact]
    public void SecondPressWhileHoldingKeepsTheFirstPiece()
    {
        Selectable? a = null, b = null;
        Host.Load("t", () => { Scene(); a = Piece("a", new Vector3(2, 0, 0)); b = Piece("b", new Vector3(-2, 0, 0)); });
        Host.Step();
        Host.Press(Screen(new Vector3(2, 0, 0)));
        Host.Step();
        // No release comes between the two presses, so the first piece is still held when the
        // second arrives.
        Host.Press(Screen(new Vector3(-2, 0, 0)));
        Host.Step();
        Assert.True(a!.IsSelected);
        Assert.False(b!.IsSelected);
    }

    [Fact]
    public void SwitchingTheSelectorOffLetsGoOfTheHeldPiece()
    {
        Selectable? a = null;
        Host.Load("t", () => { Scene(); a = Piece("a", Vector3.Zero); });
        Host.Step();
        Host.Press(Screen(Vector3.Zero));
        Host.Step();
        // Nothing steps between this line and the asserts: disabling the selector must drop the
        // piece at once.
        _selector.Enabled = false;
        Assert.False(a!.IsSelected);
        Assert.Equal("deselected a", _log[^1]);
    }

    [Fact]
    public void NearestPickablePieceWinsAndDisabledOnesAreSeenThrough()
    {
        Selectable? front = null, back = null;
        Host.Load("t", () => { Scene(); front = Piece("front", new Vector3(0, 0, -2)); back = Piece("back", new Vector3(0, 0, 2)); });
        Host.Step();
        // Tap carries both press and release through, so the log already holds entries here; the
        // first names the piece that won. Front is 18 units from the camera, back is 22.
        Host.Tap(Screen(Vector3.Zero));
        Assert.Equal("selected front", _log[0]);
        _log.Clear();
        // The collider of the disabled piece is still in front, so the pick has to pass through it
        // to reach the one behind.
        front!.Enabled = false;
        Host.Press(Screen(Vector3.Zero));
        Host.Step();
        Assert.True(back!.IsSelected);
    }

    [Fact]
    public void APointerOfItsOwnSelectsWithTheSameNotificationsAndTheFingerLeavesItAlone()
    {
        Selectable? a = null, b = null;
        Host.Load("t", () => { Scene(); a = Piece("a", Vector3.Zero); b = Piece("b", new Vector3(3, 0, 0)); });
        Host.Step();
        // This finger is made by the test and not by the host's pointer, so only the test moves it
        // or ends its hold.
        var keys = new SelectFinger(new Vector2(5, 6));
        Assert.True(a!.SelectBy(keys));
        // A piece that is already selected refuses a second SelectBy and raises nothing, so the
        // log stays at two entries.
        Assert.False(a.SelectBy(keys));
        Assert.Equal(new[] { "selected a", "finger a" }, _log);
        keys.MoveTo(new Vector2(40, 50));
        Assert.Equal(new Vector2(40, 50), a.SelectingFinger!.ScreenPosition);

        // The finger picks another piece and lets go of it; the pointer's piece stays selected.
        Host.Tap(Screen(new Vector3(3, 0, 0)));
        Assert.Equal(new[] { "selected b", "finger b", "up b", "deselected b" }, _log.Skip(2));
        Assert.True(a.IsSelected);
        a.Deselect();
        // Six entries are skipped: two from selecting a and four from the tap on b. Deselect on a
        // piece held by a finger raises the finger's up first.
        Assert.Equal(new[] { "up a", "deselected a" }, _log.Skip(6));

        b!.Enabled = false;
        Assert.False(b.SelectBy(keys));
    }
}
