/*
 * Builds plain UI objects in code from a fixed palette, with sizes and positions given by the
 * caller. Node and Fill are the two bases, one fixed in size and one stretched over its parent;
 * Panel and Label add a look to a Node, and Button, PopupShell and Blocker combine these. Nothing
 * is kept between calls, so the caller holds on to what is returned and decides when it shows.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>Plain building blocks for the screens until the UI kit and theme are in place.</summary>
internal static class ScreenParts
{
    /// <summary>
    /// Its alpha of 0.62 lets 38% of what lies behind a popup show through.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static readonly Color Card = new(0.98f, 0.97f, 0.95f, 1f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.24f, 1f);
    public static readonly Color Light = new(0.96f, 0.97f, 0.99f, 1f);
    public static readonly Color Go = new(0.30f, 0.74f, 0.40f, 1f);
    public static readonly Color Warm = new(1f, 0.70f, 0.20f, 1f);
    public static readonly Color Calm = new(0.33f, 0.56f, 0.92f, 1f);
    public static readonly Color Muted = new(0.62f, 0.64f, 0.70f, 1f);

    public static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        return go;
    }

    public static GameObject Fill(Transform parent, string name, Color color)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<UiImage>().Color = color;
        return go;
    }

    public static UiImage Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color, float radius = 48)
    {
        var go = Node(parent, name, size, position);
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text goes in through the Foundation.Text wrapper, added after the UiText it shares the
    /// object with. With wrapping off, text wider than the given size stays on one line.
    /// </summary>
    public static Foundation.Text Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 position, Color color)
    {
        var go = Node(parent, name, size, position);
        var ui = go.AddComponent<UiText>();
        ui.FontSize = fontSize;
        ui.Color = color;
        ui.WordWrap = false;
        var label = go.AddComponent<Foundation.Text>();
        label.SetText(text);
        return label;
    }

    public static Foundation.Button Button(Transform parent, string name, string text, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        // Half the height as the radius gives fully round ends: a height of 120 gives a radius of
        // 60, and a label of 120 * 0.42 = 50.4.
        var image = Panel(parent, name, size, position, color, size.Y * 0.5f);
        var button = image.GameObject.AddComponent<Foundation.Button>();
        button.buttonScale.onPointerDown = new Foundation.ButtonScaleParameter(0.92, 0.08);
        button.buttonScale.onPointerUp = new Foundation.ButtonScaleParameter(1, 0.1);
        button.pointerClick.AddListener(onClick);
        // An empty text leaves the button without a label object; null would throw here.
        if (text.Length > 0)
        {
            var label = Label(image.Transform, "Label", text, size.Y * 0.42f, size, Vector2.Zero, Light);
            // Stretching ties the label to the button's rectangle, so it follows a later resize.
            label.RectTransform!.Stretch();
        }
        return button;
    }

    /// <summary>A full-screen popup: a dim backdrop that takes every touch and a card that carries the entrance.</summary>
    public static (GameObject Root, Transform Card) PopupShell(Transform parent, string name, string title, Vector2 cardSize)
    {
        var root = Fill(parent, name, Dim);
        var card = Panel(root.Transform, "Panel", cardSize, Vector2.Zero, Card, 56);
        card.GameObject.AddComponent<Popup>();
        // For a 900 by 1200 card the title is 900 - 80 = 820 wide, at a height offset of 1200 / 2
        // - 110 = 490.
        Label(card.Transform, "Title", title, 84, new Vector2(cardSize.X - 80, 120), new Vector2(0, cardSize.Y / 2 - 110), Ink);
        return (root, card.Transform);
    }

    /// <summary>A transparent full-screen blocker, hidden.</summary>
    public static Foundation.Node Blocker(Transform parent)
    {
        var go = Fill(parent, "blockAll", new Color(0, 0, 0, 0));
        // Starts inactive, so it blocks nothing until the caller activates the returned node.
        go.SetActive(false);
        return go.AddComponent<Foundation.Node>();
    }
}
