using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.UI;
using Button = Kestrix.Game.Foundation.Button;

namespace Kestrix.Desktop;

/// <summary>
/// Every piece of the UI kit on one screen (--scene ui-kit), in the game's theme, over the scene's gradient.
/// Sections have fixed heights, so the window test knows where its pieces are (canvas units, centre origin,
/// +y up; half a pixel a unit in a 540 x 960 window):
/// <list type="bullet">
/// <item>"Rounded": a surface panel with corner radius 56, a blue border of 8 and a soft shadow, x -5..245, y 376..776;</item>
/// <item>"Rotated": a gold panel turned 15 degrees with a white border, centred at (383, 576), holding a level
/// picture of 120 with round corners;</item>
/// <item>"FrameSmall" (x -424..-124, y 182..342) and "FrameWide" (x -96..424, y 207..317): one sliced frame whose
/// border is 18 units at both sizes;</item>
/// <item>the icons on tiles of 100, eight to a row from (-484, 148) with 24 between, in the atlas order;</item>
/// <item>buttons (one held down, showing the press feedback), icon buttons, toggles and fills at the lower left;
/// the lower right holds the scrolling list of 1,000 recycled cells.</item>
/// </list>
/// </summary>
public static class UiKitScene
{
    public const float FrameBorder = 18;

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Theme.BackgroundTop;
        cam.BackgroundColorBottom = Theme.BackgroundBottom;

        var ui = new GameUi(Canvas.Create("Canvas"));
        var page = ui.Column("Page", Theme.SpaceM - 4, new Padding(40));
        page.RectTransform!.Stretch();
        var p = ui.In(page);

        var header = p.In(p.Row("Header", Theme.SpaceM, alignment: TextAnchor.MiddleLeft).Sized(height: 120));
        header.Label("Title", "Kestrix UI kit", Theme.Title, Theme.OnColor, bold: true);
        header.Label("Subtitle", "every piece, one look", Theme.Caption, Theme.OnColor.WithAlpha(0.8f));

        var panels = p.In(p.Row("Panels", Theme.SpaceM).Sized(height: 400));
        var typeCard = panels.Card("TypeScale").Sized(460, 400);
        var types = panels.In(typeCard).Column("Types", Theme.SpaceXS, new Padding(Theme.SpaceL, Theme.SpaceS), TextAnchor.MiddleLeft);
        types.RectTransform!.Stretch();
        var t = panels.In(types);
        t.Label("Title", "Title 84", Theme.Title, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        t.Label("Heading", "Heading 64", Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        t.Label("Body", "Body 48 关卡", Theme.Body, Theme.Ink, alignment: TextAnchor.MiddleLeft);
        t.Label("Caption", "Caption 38", Theme.Caption, Theme.InkSoft, alignment: TextAnchor.MiddleLeft);

        var rounded = panels.Card("Rounded").Sized(250, 400);
        rounded.BorderWidth = 8;
        rounded.BorderColor = Theme.Secondary;
        panels.In(rounded).Icon("Star", Icons.Star, 120, Theme.Accent).Placed(AnchorPreset.Center, new Vector2(120, 120));

        var turnHolder = panels.Kit.Node("RotatedHolder").Sized(220, 400);
        var turned = panels.In(turnHolder).Card("Rotated", Theme.Accent, Theme.RadiusMedium).Placed(AnchorPreset.Center, new Vector2(190, 190));
        turned.BorderWidth = Theme.BorderWidth;
        turned.BorderColor = Theme.OnColor;
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        // A picture turned with its parent: a sprite gets round corners and a border as a solid panel does.
        var picture = panels.In(turned).Image("Picture", new Sprite(Texture2D.FromFile(Resources.FullPath("sprites/level_001.png")), "level_001"));
        picture.Placed(AnchorPreset.Center, new Vector2(120, 120));
        picture.CornerRadius = Theme.RadiusSmall;
        picture.BorderWidth = 4;
        picture.BorderColor = Theme.OnColor;

        var frames = p.In(p.Row("Frames", Theme.SpaceM).Sized(height: 180));
        var frameSprite = FrameSprite();
        frames.Kit.Sliced("FrameSmall", frameSprite, Theme.Accent, FrameBorder / 6).Sized(300, 160);
        frames.Kit.Sliced("FrameWide", frameSprite, Theme.Accent, FrameBorder / 6).Sized(520, 110);

        var icons = p.In(p.Grid("Icons", new Vector2(100, 100), 24, columns: 8).Sized(height: 230));
        foreach (string name in Icons.All)
        {
            var tile = icons.Panel("Tile " + name, Theme.Surface, Theme.RadiusSmall);
            icons.In(tile).Icon(name, name, 64).Placed(AnchorPreset.Center, new Vector2(64, 64));
        }

        var bottom = p.In(p.Row("Bottom", Theme.SpaceM, stretch: true).Fill());
        var controls = bottom.In(bottom.Column("Controls", Theme.SpaceM).Sized(width: 470));
        controls.Button("ButtonPlay", "Play", Icons.Play);
        var held = controls.Button("ButtonPressed", "Pressed", Icons.Video, ButtonKind.Accent);
        held.disableStaticHandlers = true;
        held.OnPointerDown(new PointerEventData());
        held.GetComponent<UiButton>()!.OnPointerDown(new PointerEventData());
        const float roundSize = 104;
        var round = controls.In(controls.Row("IconButtons", Theme.SpaceS).Sized(height: roundSize + Theme.ButtonLip));
        round.IconButton("ButtonSettings", Icons.Settings, size: roundSize);
        round.IconButton("ButtonHome", Icons.Home, ButtonKind.Primary, roundSize);
        round.IconButton("ButtonBack", Icons.Back, ButtonKind.Secondary, roundSize);
        round.IconButton("ButtonClose", Icons.Close, ButtonKind.Danger, roundSize);
        var toggles = controls.In(controls.Row("Toggles", Theme.SpaceM, alignment: TextAnchor.MiddleLeft).Sized(height: Theme.ToggleHeight));
        toggles.Toggle("ToggleOn", true);
        toggles.Toggle("ToggleOff", false);
        toggles.Icon("Sound", Icons.Sound, 64, Theme.OnColor);
        var fills = controls.In(controls.Row("Fills", Theme.SpaceM, alignment: TextAnchor.MiddleLeft).Sized(height: 110));
        var track = fills.Panel("Bar", Theme.Bar, 30).Sized(320, 60);
        var bar = fills.In(track).Panel("Fill", Theme.Primary, 30);
        bar.RectTransform!.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.65f;
        var dial = fills.Panel("Dial", Theme.Bar, 55).Sized(110, 110);
        var pie = fills.In(dial).Panel("Radial", Theme.Accent, 55);
        pie.RectTransform!.Stretch();
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.7f;

        var listArea = bottom.Kit.Node("ListArea").Fill();
        var list = UiKitListSection.Build(listArea);
        // Half the canvas wide: a narrower button leaves the click count room beside it.
        list.Button.RectTransform!.SizeDelta = new Vector2(250, 130);
        var count = list.ClickLabel.Transform.Parent as RectTransform;
        count!.AnchoredPosition = new Vector2(280, 0);
        count.SizeDelta = new Vector2(-280, 130);
        list.ClickLabel.FontSize = Theme.Caption;
        list.ClickLabel.WordWrap = false;
    }

    /// <summary>The shipped highlight frame: 64 pixels, a 6-pixel ring with corners of 16, sliced 22 in from each edge.</summary>
    private static Sprite FrameSprite()
    {
        var tex = Texture2D.FromFile(Resources.FullPath("sprites/highlight_frame.png"), 64, 64);
        return new Sprite(tex, "highlight_frame") { Border = new Vector4(22, 22, 22, 22) };
    }
}
