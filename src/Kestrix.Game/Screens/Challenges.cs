using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The list of challenges, and the preview panel that shows a complete challenge's model.</summary>
public sealed class Challenges : Node, IListScreen
{
    public Node mainContent = null!;
    public Foundation.Button buttonBack = null!;
    public Node challengeTitle = null!;
    public Node preview = null!;
    private Camera? camera;
    private RawImage previewImage = null!;
    private RenderTexture? previewTexture;
    private PreviewDragArea dragArea = null!;
    private Text previewTitle = null!;

    public UiListView list = null!;
    public Foundation.Button previewBackButton = null!;

    public Foundation.Button BackButton { get => buttonBack; set => buttonBack = value; }
    public RawImage PreviewImage => previewImage;

    public void OnButtonBackClicked()
    {
        Deactivate();
        UIManager.instance?.homeScreen.Activate();
    }

    public void OnBackButtonClicked() => OnButtonBackClicked();

    /// <summary>The preview panel over the list; the cell asks the preview controller for the model.</summary>
    public void OnPreviewChallenge()
    {
        ListScreenLayout.SetListShown(mainContent, false);
        buttonBack.Deactivate();
        challengeTitle.Deactivate();
        var previews = LevelPreviewController.instance;
        camera = previews?.previewCamera;
        previewTexture = previews?.previewTexture;
        ListScreenLayout.ShowPreview(preview, previewImage, dragArea, "", previewTitle);
    }

    /// <summary>Names the challenge shown in the preview panel.</summary>
    public void SetPreviewTitle(string title) => previewTitle.SetText(title);

    public void OnPreviewBackButtonClicked()
    {
        preview.Deactivate();
        buttonBack.Activate();
        challengeTitle.Activate();
        LevelPreviewController.instance?.HideAllChallengePreviews();
        ListScreenLayout.SetListShown(mainContent, true);
    }

    public static Challenges Build(Transform root)
    {
        var parts = ListScreenLayout.Build(root, "challenges", "CHALLENGES");
        var screen = parts.Root.GameObject.AddComponent<Challenges>();
        screen.mainContent = parts.MainContent;
        screen.buttonBack = parts.Back;
        screen.challengeTitle = parts.Title;
        screen.preview = parts.Preview;
        screen.previewImage = parts.PreviewImage;
        screen.dragArea = parts.DragArea;
        screen.previewTitle = parts.PreviewTitle;
        screen.previewBackButton = parts.PreviewBack;
        screen.list = parts.List;
        parts.Back.pointerClick.AddListener(screen.OnButtonBackClicked);
        parts.PreviewBack.pointerClick.AddListener(screen.OnPreviewBackButtonClicked);
        var controller = parts.List.GameObject.AddComponent<ChallengeCollectionController>();
        controller.scroller = parts.List;
        controller.cellViewTemplate = ChallengeCellView.Template();
        return screen;
    }
}
