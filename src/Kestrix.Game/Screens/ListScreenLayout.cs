/*
 * Builds the object tree that the list screens share and switches it between list and preview.
 * Build creates everything once and returns it as ListScreenParts, from which ListScreen.Build
 * copies the references and connects the two back buttons. Later, SetListShown fades the list and
 * cuts off its input, while ShowPreview fills and activates the panel above it. Both work on the
 * nodes passed in, and the class itself keeps no state between calls.
 */
using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>What a list screen is made of: its title bar, the scrolling list, and the preview panel with the 3D picture.</summary>
internal sealed class ListScreenParts
{
    public RectTransform Root = null!;
    public Foundation.Button Back = null!;
    public Node Title = null!;
    public Node MainContent = null!;
    public UiListView List = null!;
    public Node Preview = null!;
    public Foundation.Button PreviewBack = null!;
    public RawImage PreviewImage = null!;
    public PreviewDragArea DragArea = null!;
    public Text PreviewTitle = null!;
}

/// <summary>The layout both list screens share, built with the kit and the theme.</summary>
internal static class ListScreenLayout
{
    /// <summary>
    /// The button's height plus a SpaceL margin above and below; Build keeps the list's top edge
    /// this far down so that it starts under the title bar.
    /// </summary>
    public const float TopBar = Theme.IconButtonSize + 2 * Theme.SpaceL;
    public const float PreviewSize = 960;

    public static ListScreenParts Build(Transform root, string name, string title)
    {
        var p = new ListScreenParts { Root = ScreenLayout.Screen(root, name) };
        var ui = new GameUi(p.Root);
        Backdrop.Build(ui);

        var content = ui.Kit.Node("mainContent");
        content.Stretch(0, 0, 0, TopBar);
        // SetListShown fetches this group without a null check, so it must stay on the same object
        // as the MainContent node.
        content.GameObject.AddComponent<CanvasGroup>();
        p.MainContent = content.GameObject.AddComponent<Node>();
        var listRt = ui.In(content).Kit.Node("list");
        listRt.Stretch(Theme.SpaceM, 0, Theme.SpaceM, 0);
        // A clear surface: drags that start between cells still scroll the list.
        var surface = listRt.GameObject.AddComponent<UiImage>();
        surface.Color = new Color(0, 0, 0, 0);
        listRt.GameObject.AddComponent<UiMask>();
        p.List = listRt.GameObject.AddComponent<UiListView>();
        p.List.PaddingTop = Theme.SpaceM;
        p.List.PaddingBottom = Theme.SpaceXL * 3; // room above the banner
        p.List.Spacing = Theme.SpaceS;

        // Back and the title are built outside mainContent, so fading the list does not touch
        // them; ListScreen switches them off and on itself.
        p.Back = BackButton(ui, "buttonBack");
        var heading = ui.Label(name + "Title", title, Theme.Title, Theme.OnColor, bold: true)
            .Placed(AnchorPreset.Top, new Vector2(Theme.PopupWidth, Theme.IconButtonSize), new Vector2(0, Theme.SpaceL));
        var headingText = heading.GetComponent<UiText>()!;
        headingText.WordWrap = false;
        headingText.Outline = 4;
        headingText.OutlineColor = Theme.BackgroundBottom;
        p.Title = heading;

        var preview = ui.Kit.Node("preview");
        preview.Stretch();
        preview.GameObject.AddComponent<UiLayer>();
        p.Preview = preview.GameObject.AddComponent<Node>();
        var inPreview = ui.In(preview);
        // The frame is larger than the picture by SpaceM on each side and sits 40 off centre. The
        // picture is centred in it, so its edges lie at 520 and -440 from the panel's centre.
        var frame = inPreview.Card("Frame", Theme.Surface, Theme.RadiusLarge)
            .Placed(AnchorPreset.Center, new Vector2(PreviewSize + 2 * Theme.SpaceM, PreviewSize + 2 * Theme.SpaceM), new Vector2(0, 40));
        frame.RaycastTarget = false;
        var picture = inPreview.In(frame).Kit.Node("previewImage");
        picture.Place(AnchorPreset.Center, new Vector2(PreviewSize, PreviewSize));
        p.PreviewImage = picture.GameObject.AddComponent<RawImage>();
        p.DragArea = picture.GameObject.AddComponent<PreviewDragArea>();
        // The title's centre is at 480 + 140 = 620 and it is 100 high, so it covers 570 to 670,
        // beyond the picture's edge at 520. The hint below covers -600 to -520, beyond the edge at
        // -440.
        p.PreviewTitle = inPreview.Label("previewTitle", "", Theme.Heading, Theme.OnColor, bold: true)
            .Placed(AnchorPreset.Center, new Vector2(PreviewSize, 100), new Vector2(0, PreviewSize / 2 + 140));
        p.PreviewTitle.GetComponent<UiText>()!.WordWrap = false;
        inPreview.Label("dragHint", TextKeys.ListDragHint, Theme.Caption, Theme.OnColor.WithAlpha(0.8f))
            .Placed(AnchorPreset.Center, new Vector2(PreviewSize, 80), new Vector2(0, -PreviewSize / 2 - 80));
        p.PreviewBack = BackButton(inPreview, "buttonPreviewBack");
        // The panel is switched off separately from the root, so activating the screen shows the
        // list alone until ShowPreview runs.
        preview.GameObject.SetActive(false);

        p.Root.GameObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Both back buttons take the same corner, so the preview's one appears where the list's one
    /// was; OpenPreviewPanel hides the latter first.
    /// </summary>
    private static Foundation.Button BackButton(GameUi ui, string name) =>
        ui.IconButton(name, Icons.Back, ButtonKind.Neutral)
            .Placed(AnchorPreset.TopLeft, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(Theme.SpaceL, Theme.SpaceL));

    /// <summary>The list under the preview: invisible and out of reach of the finger, or back again.</summary>
    public static void SetListShown(Node mainContent, bool shown)
    {
        // The node stays active and only its fade and input change. ClosePreviewPanel does not
        // undo this, so ShowList has to be called as well.
        var group = mainContent.GetComponent<CanvasGroup>()!;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
        mainContent.SetFade(shown ? 1 : 0);
    }

    /// <summary>The preview panel shows the preview camera's picture, turned by a drag on it.</summary>
    public static void ShowPreview(Node preview, RawImage image, PreviewDragArea area, string titleKey, string[] values, Text titleText)
    {
        var previews = LevelPreviewController.Instance;
        // Without a controller, the image and drag area keep what they had, and the panel still
        // opens with its title.
        if (previews != null)
        {
            image.Texture = previews.previewTexture;
            area.pivot = previews.pivot;
        }
        if (titleKey.Length == 0) titleText.SetText("");
        else titleText.SetKey(titleKey, values);
        preview.Activate();
    }

}

/// <summary>What the home screen and the keyboard need of a list screen.</summary>
public interface IListScreen
{
    Foundation.Button BackButton { get; set; }
    void OnBackButtonClicked();
}
