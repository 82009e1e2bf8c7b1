using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.UI;

/// <summary>
/// The engine's UI builder with the game's theme applied: texts are the game's <see cref="Foundation.Text"/>
/// at a size of the type scale, buttons are the game's <see cref="Foundation.Button"/> with the shared press
/// feedback, cards and popups have the theme's corners and shadow. Each call returns the component, so a
/// screen writes <c>buttonPlay = ui.Button("ButtonPlay", TextKeys.HomePlay, Icons.Play)</c>; <see cref="In"/> goes inside.
/// A text given here is a key of the string table (<see cref="Texts"/>) and the label stays bound to it; only a
/// text without letters (a number, a time, "") is shown as it stands.
/// </summary>
public sealed class GameUi
{
    public UiBuilder Kit { get; }

    public GameUi(Transform parent) => Kit = new UiBuilder(parent);
    public GameUi(Component parent) : this(parent.Transform) { }

    public Transform Parent => Kit.Parent;

    /// <summary>A builder for the children of <paramref name="element"/>.</summary>
    public GameUi In(Component element) => new(element.Transform);
    public GameUi In(Transform element) => new(element);

    // Texts of the type scale. A text in a layout group gets the size it needs; elsewhere size it.
    public Text Title(string name, string text, Color? color = null) => Label(name, text, Theme.Title, color ?? Theme.Ink, bold: true);
    public Text Heading(string name, string text, Color? color = null) => Label(name, text, Theme.Heading, color ?? Theme.Ink, bold: true);
    public Text Body(string name, string text, Color? color = null) => Label(name, text, Theme.Body, color ?? Theme.Ink);
    public Text Caption(string name, string text, Color? color = null) => Label(name, text, Theme.Caption, color ?? Theme.InkSoft);

    public Text Label(string name, string text, float size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        bool isKey = IsKey(text);
        var ui = Kit.Label(name, isKey ? Texts.Get(text) : text, size, color, alignment, bold);
        var t = ui.GameObject.AddComponent<Text>();
        if (isKey) t.SetKey(text);
        else t.parameter = text;
        return t;
    }

    /// <summary>Keys have letters; numbers, times and placeholders alone do not, and are shown as they stand.</summary>
    public static bool IsKey(string text)
    {
        foreach (char c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>
    /// A themed button: a rounded face of <paramref name="kind"/> with its darker lip, an optional icon and a
    /// bold label. With <paramref name="width"/> below 0 it shares a row's width with its neighbours.
    /// </summary>
    public Button Button(string name, string text, string? icon = null, ButtonKind kind = ButtonKind.Primary, float width = -1, float height = Theme.ButtonHeight)
    {
        var button = Face(name, kind, height / 2.6f, out var content);
        var inside = In(content);
        if (icon != null) inside.Icon("Icon", icon, height * 0.46f, Theme.Content(kind));
        if (text.Length > 0) inside.Label("Label", text, height > Theme.ButtonHeightSmall ? Theme.ButtonText : Theme.Body, Theme.Content(kind), bold: true);
        button.Sized(width, height);
        if (width < 0) button.Flexible(width: 1);
        return button;
    }

    /// <summary>A round button that shows only an icon (settings, close, back).</summary>
    public Button IconButton(string name, string icon, ButtonKind kind = ButtonKind.Neutral, float size = Theme.IconButtonSize)
    {
        var button = Face(name, kind, size / 2, out var content);
        In(content).Icon("Icon", icon, size * 0.55f, Theme.Content(kind));
        return button.Sized(size, size);
    }

    private Button Face(string name, ButtonKind kind, float radius, out RectTransform content)
    {
        var standard = Kit.Button(name, Theme.Face(kind), radius, out content, Theme.SpaceS);
        standard.PressedTint = Theme.PressTint;
        var face = standard.GetComponent<UiImage>()!;
        face.ShadowColor = Theme.Lip(kind);
        face.ShadowOffset = new Vector2(0, -Theme.ButtonLip);
        face.ShadowSoftness = 1;
        var button = standard.GameObject.AddComponent<Button>();
        Theme.ApplyPress(button);
        return button;
    }

    /// <summary>The label of a button made here, or null.</summary>
    public static Text? LabelOf(Button button)
    {
        var content = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0) : null;
        for (int i = 0; content != null && i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.GetComponent<Text>() is { } t) return t;
        return null;
    }

    public UiImage Icon(string name, string icon, float size = Theme.IconSize, Color? color = null) =>
        Kit.Icon(name, Icons.Get(icon), size, color ?? Theme.Ink);

    /// <summary>
    /// A badge: a rounded disc of <paramref name="color"/> with a white rim, which takes no touches, with
    /// <paramref name="icon"/> (when given) at <paramref name="iconSize"/> in its middle. The caller places it.
    /// </summary>
    public UiImage Badge(string name, Color color, float radius, string? icon = null, float iconSize = Theme.IconSize, string iconName = "Icon")
    {
        var badge = Disc(name, color, radius, icon, iconSize, iconName);
        badge.BorderWidth = Theme.BorderWidth;
        badge.BorderColor = Theme.OnColor;
        return badge;
    }

    /// <summary>A badge without the rim: a rounded disc that takes no touches, with a white icon in its middle.</summary>
    public UiImage Disc(string name, Color color, float radius, string? icon = null, float iconSize = Theme.IconSize, string iconName = "Icon")
    {
        var disc = Panel(name, color, radius);
        disc.RaycastTarget = false;
        if (icon != null) In(disc).Icon(iconName, icon, iconSize, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(iconSize, iconSize));
        return disc;
    }

    /// <summary>A rounded card of the surface colour with a soft shadow.</summary>
    public UiImage Card(string name, Color? color = null, float radius = Theme.RadiusLarge)
    {
        var card = Kit.Panel(name, color ?? Theme.Surface, radius);
        card.ShadowColor = Theme.Shadow;
        card.ShadowOffset = Theme.CardShadowOffset;
        card.ShadowSoftness = Theme.CardShadowSoftness;
        return card;
    }

    /// <summary>
    /// A popup: a card in the middle of its parent, as tall as what is put in it, which lists its children
    /// from the top (each as wide as the card).
    /// </summary>
    public VerticalLayout Popup(string name, float width = Theme.PopupWidth)
    {
        var card = Card(name);
        card.RectTransform!.Place(AnchorPreset.Center, new Vector2(width, 0));
        var column = card.GameObject.AddComponent<VerticalLayout>();
        column.Padding = new Padding(Theme.SpaceL);
        column.Spacing = Theme.SpaceM;
        column.StretchChildren = true;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.FitHeight = true;
        return column;
    }

    /// <summary>The dimmed screen behind a popup; it takes every touch that misses the popup.</summary>
    public UiImage Dim(string name = "Dim") => Kit.Blocker(name, Theme.Dim);

    /// <summary>A plain rectangle, rounded by <paramref name="radius"/>.</summary>
    public UiImage Panel(string name, Color color, float radius = 0) => Kit.Panel(name, color, radius);

    public UiImage Image(string name, Sprite? sprite, Color? color = null) => Kit.Image(name, sprite, color ?? Color.White);

    /// <summary>The kit's switch in the theme: its knobs a border's width inside the track, each with a soft shadow.</summary>
    public UiToggle Toggle(string name, bool isOn = true)
    {
        var toggle = Kit.Toggle(name, new Vector2(Theme.ToggleWidth, Theme.ToggleHeight), Theme.ToggleOff, Theme.Primary, Theme.OnColor, isOn, Theme.BorderWidth);
        KnobShadow(toggle.Transform.GetChild(0));
        KnobShadow(toggle.Checkmark!.Transform.GetChild(0));
        return toggle;
    }

    private static void KnobShadow(Transform knob)
    {
        var image = knob.GameObject.GetComponent<UiImage>()!;
        image.ShadowColor = Theme.Shadow;
        image.ShadowOffset = new Vector2(0, -Theme.BorderWidth / 2);
        image.ShadowSoftness = Theme.BorderWidth;
    }

    public VerticalLayout Column(string name, float spacing = Theme.SpaceM, Padding padding = default, TextAnchor alignment = TextAnchor.UpperCenter, bool stretch = true) =>
        Kit.Column(name, spacing, padding, alignment, stretch);

    public HorizontalLayout Row(string name, float spacing = Theme.SpaceM, Padding padding = default, TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = false) =>
        Kit.Row(name, spacing, padding, alignment, stretch);

    public GridLayout Grid(string name, Vector2 cellSize, float spacing = Theme.SpaceM, int columns = 0) =>
        Kit.Grid(name, cellSize, new Vector2(spacing, spacing), columns);
}
