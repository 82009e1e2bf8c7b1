/*
 * Builds a small popup out of the GameUi helpers and checks where its parts land and how a button
 * answers a finger, without starting the game itself. xUnit makes a new instance for each test
 * case, so the harness field sets up a headless engine before BuildPopup creates its canvas, and
 * Dispose ends it. Both tests then drive the host by hand: they step it, and only afterwards read
 * sizes, positions and tints.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.UI;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.UiKit;

[Collection(GameCollection.Name)]
public sealed class GameUiTests : IDisposable
{
    private readonly GameHarness _game = new(boot: false);

    public void Dispose() => _game.Dispose();

    private sealed class Popup
    {
        public Text title = null!;
        public Text body = null!;
        public Button buttonNo = null!;
        public Button buttonYes = null!;
    }

    /// <summary>
    /// Each In call gives a builder for the parts that go inside its argument, so the title, body
    /// and row land in the card and the two buttons in the row.
    /// </summary>
    private static Popup BuildPopup()
    {
        var ui = new GameUi(Canvas.Create("popup"));
        ui.Dim();
        var card = ui.Popup("Popup");
        var inCard = ui.In(card);
        var p = new Popup
        {
            title = inCard.Title("Title", "继续?"),
            body = inCard.Body("Body", "Watch a short video for thirty more seconds, or give up the level."),
        };
        var row = inCard.In(inCard.Row("Buttons"));
        p.buttonNo = row.Button("ButtonNo", "No", Icons.Close, ButtonKind.Neutral);
        p.buttonYes = row.Button("ButtonYes", "Yes", Icons.Video, ButtonKind.Accent);
        return p;
    }

    [Fact]
    public void PopupListsItsPartsAndGrowsToHoldThem()
    {
        var p = BuildPopup();
        _game.Host.Step();
        // Popup keeps no reference to the card; it is reached as the title's parent, which holds
        // only while Title puts its text directly under the card.
        var card = p.title.Transform.Parent!.GameObject.GetComponent<UiImage>()!;
        // Taking the rectangle's lowest corner plus half its size gives the middle whatever the
        // pivot: a corner at (-50, -20) with size (100, 40) gives (0, 0).
        Vector2 Centre(Component c) => c.RectTransform!.LocalToCanvas(c.RectTransform.Rect.Min + c.RectTransform.Size / 2);
        // Title above the body above the buttons; the two buttons share the row, side by side, equally wide.
        Assert.True(Centre(p.title).Y > Centre(p.body).Y && Centre(p.body).Y > Centre(p.buttonNo).Y);
        Assert.True(Centre(p.buttonNo).X < 0 && Centre(p.buttonYes).X > 0);
        Assert.Equal(p.buttonNo.RectTransform!.Size, p.buttonYes.RectTransform!.Size);
        Assert.Equal(Theme.ButtonHeight, p.buttonYes.RectTransform.Size.Y);
        // The card is tall enough for all of it and sits in the middle of the screen.
        float needed = p.title.RectTransform!.Size.Y + p.body.RectTransform!.Size.Y + Theme.ButtonHeight + 2 * Theme.SpaceM + 2 * Theme.SpaceL;
        Assert.Equal(needed, card.RectTransform!.Size.Y, 1f);
        Assert.Equal(Vector2.Zero, Centre(card), new Vector2Comparer(1f));
        Assert.NotNull(p.buttonYes.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<UiImage>()?.Sprite); // the icon
        Assert.Equal("Yes", GameUi.LabelOf(p.buttonYes)!.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a popup that holds the game's time still answers
    public void EveryButtonSharesThePressFeedbackAndClicksThroughTheFinger(bool timePaused)
    {
        var p = BuildPopup();
        // Paused before the first step, so press and release both run in held time; feedback that
        // followed the paused clock would stay at rest and fail below.
        if (timePaused) Time.Pause(p);
        int clicks = 0;
        p.buttonYes.pointerClick.AddListener(() => clicks++);
        _game.Host.Step();
        var content = p.buttonYes.Transform.GetChild(0) as RectTransform;
        var rest = content!.AnchoredPosition;
        var at = Screen.CanvasToScreen(p.buttonYes.RectTransform!.LocalToCanvas(Vector2.Zero));

        _game.Host.Press(at);
        // The values below are end values, so the press needs time to settle first. The button
        // itself shrinks, while the offset moves only its content child.
        _game.Host.StepSeconds(0.2f);
        Assert.Equal(Theme.PressScale, p.buttonYes.Transform.LocalScale.X, 0.01f);
        Assert.Equal(rest + new Vector2(Theme.PressOffset.X, Theme.PressOffset.Y), content.AnchoredPosition);
        Assert.Equal(Theme.PressTint, p.buttonYes.GetComponent<UiButton>()!.CurrentTint);

        _game.Host.Release(at);
        _game.Host.StepSeconds(0.3f);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, p.buttonYes.Transform.LocalScale.X, 0.01f);
        Assert.Equal(rest, content.AnchoredPosition);
        Assert.Equal(Color.White, p.buttonYes.GetComponent<UiButton>()!.CurrentTint);
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis: with a tolerance of 1, (0.6, 0.6) equals
    /// zero at about 0.85, but (0.8, 0.8) does not at about 1.13.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash, and nearness gives no finer grouping than
        /// one constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
