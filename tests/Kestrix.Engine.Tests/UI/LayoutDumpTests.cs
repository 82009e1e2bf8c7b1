/*
 * Checks the layout dump, which describes the elements of the scene by name, window rectangle and
 * press state, both as objects from LayoutDump.Collect and as the JSON that LayoutDump.Write
 * saves. The tests build a canvas, hang buttons on it, run the host for at least one frame and
 * then look elements up by name. Positions are given in canvas units from the parent's centre with
 * y up, while the dump answers in window pixels from the top left.
 */
using System.Numerics;
using System.Text.Json;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class LayoutDumpTests : SceneTest
{
    /// <summary>
    /// Answers IInteractableElement from a plain flag, so an element can refuse presses with its
    /// UiButton and groups left alone. The switchedOff case clears On and expects it visible but
    /// not interactable.
    /// </summary>
    private sealed class Switch : Component, IPointerClickHandler, IInteractableElement
    {
        public bool On = true;
        public bool IsInteractable => On;
        public void OnPointerClick(PointerEventData e) { }
    }

    private static GameObject Button(Transform parent, string name, Vector2 pos, Vector2 size, string label)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<UiImage>();
        go.AddComponent<UiButton>();
        var text = GameObject.CreateUi("Label", go.Transform).AddComponent<UiText>();
        text.Text = label;
        return go;
    }

    /// <summary>
    /// Takes a fresh dump on each call. Single throws when no element or more than one has the
    /// name, so a name looked up here must be unique in the scene; "Label" works in the first test
    /// because that scene holds one button.
    /// </summary>
    private static LayoutDump.Element Find(string name) => LayoutDump.Collect().Single(e => e.Name == name);

    [Fact]
    public void RectanglesAreWindowPixelsFromTheTopLeftInALetterboxedWindow()
    {
        // 800 x 960: the canvas is drawn at half size, 130 pixels in from the left.
        Screen.SetSize(800, 960);
        var canvas = Canvas.Create("ui");
        Button(canvas.Transform, "ok", new Vector2(-340, 760), new Vector2(200, 100), "OK");
        Host.Step();

        var ok = Find("ok");
        // On the 1080 x 1920 canvas the button spans x 100..300 and y 1670..1770 from the lower left: its top is 150
        // units, 75 pixels, below the window's top.
        Assert.Equal(new Vector4(130 + 50, 75, 100, 50), ok.Rect);
        Assert.Equal(("button", "OK", "ui/ok", true, true, true), (ok.Kind, ok.Text, ok.Path, ok.Visible, ok.Interactable, ok.Reachable));
        var label = Find("Label");
        Assert.Equal(("text", "OK", false), (label.Kind, label.Text, label.Interactable));
    }

    [Theory]
    [InlineData("shown", true, true, true)]
    [InlineData("hidden", false, false, false)]   // inactive: listed, not visible
    [InlineData("clear", false, false, false)]    // its group's alpha is 0
    [InlineData("locked", true, false, false)]    // its group takes no finger
    [InlineData("switchedOff", true, false, false)] // a component of its own refuses the finger
    [InlineData("covered", true, true, false)]    // a dim lies over it
    [InlineData("scrolledAway", false, false, false)] // wholly outside its mask
    public void VisibleInteractableAndReachableSayWhatAPersonCouldPress(string name, bool visible, bool interactable, bool reachable)
    {
        var canvas = Canvas.Create("ui");
        var t = canvas.Transform;
        Button(t, "shown", new Vector2(-300, 600), new Vector2(200, 100), "a");
        Button(t, "hidden", new Vector2(0, 600), new Vector2(200, 100), "b").SetActive(false);
        Button(t, "clear", new Vector2(300, 600), new Vector2(200, 100), "c").AddComponent<CanvasGroup>().Alpha = 0;
        Button(t, "locked", new Vector2(-300, 300), new Vector2(200, 100), "d").AddComponent<CanvasGroup>().Interactable = false;
        Button(t, "switchedOff", new Vector2(0, 300), new Vector2(200, 100), "e").AddComponent<Switch>().On = false;
        Button(t, "covered", new Vector2(300, 300), new Vector2(200, 100), "f");
        var dim = GameObject.CreateUi("dim", t);
        // The dim spans 100..500 both ways, which takes in the covered button (200..400 by
        // 250..350) but leaves the clear one above it and the locked one to its left free. It is
        // created after the button, so it lies on top.
        dim.RectTransform!.AnchoredPosition = new Vector2(300, 300);
        dim.RectTransform.SizeDelta = new Vector2(400, 400);
        dim.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
        var viewport = GameObject.CreateUi("viewport", t);
        viewport.RectTransform!.AnchoredPosition = new Vector2(0, -300);
        viewport.RectTransform.SizeDelta = new Vector2(400, 200);
        viewport.AddComponent<UiMask>();
        // The mask spans y -400..-200 on the canvas. This child sits 400 below the mask's centre,
        // at y -700, so its top edge of -650 is still 250 units under the mask.
        Button(viewport.Transform, "scrolledAway", new Vector2(0, -400), new Vector2(200, 100), "g");
        Host.Step();

        var e = Find(name);
        Assert.Equal((visible, interactable, reachable), (e.Visible, e.Interactable, e.Reachable));
    }

    [Fact]
    public void TheFileIsJsonWithTheFrameAndTheWindowSize()
    {
        var canvas = Canvas.Create("ui");
        Button(canvas.Transform, "go", Vector2.Zero, new Vector2(300, 120), "Go \"now\"");
        Host.Step(3);
        string path = Path.Combine(DataDir, "out", "layout.json");
        LayoutDump.Write(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal((3, 540, 960), (root.GetProperty("frame").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        var go = root.GetProperty("elements").EnumerateArray().Single(x => x.GetProperty("name").GetString() == "go");
        Assert.Equal("Go \"now\"", go.GetProperty("text").GetString());
        // At half size 300 x 120 becomes 150 x 60 pixels, centred in 540 x 960: left (540 - 150) /
        // 2 = 195, top (960 - 60) / 2 = 450.
        Assert.Equal(new[] { 195.0, 450, 150, 60 }, go.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
