using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// What the level list and the challenge list share: the scrolling list under a title and a back button,
/// and a preview panel with its own back button that shows the preview camera's picture over the list.
/// </summary>
public abstract class ListScreen : Node, IListScreen
{
    public Node mainContent = null!;
    public Node preview = null!;
    public UiListView list = null!;
    public Foundation.Button previewBackButton = null!;
    protected Camera? camera;
    protected RawImage previewImage = null!;
    protected RenderTexture? previewTexture;
    private PreviewDragArea dragArea = null!;
    private Text previewTitle = null!;
    private Node title = null!;

    public Foundation.Button BackButton { get; set; } = null!;
    public RawImage PreviewImage => previewImage;
    /// <summary>The preview camera and its texture as last shown here.</summary>
    public Camera? PreviewCamera => camera;
    public RenderTexture? PreviewTexture => previewTexture;
    protected Node Title => title;

    public abstract void OnBackButtonClicked();
    public abstract void OnPreviewBackButtonClicked();

    /// <summary>Back on a list: the list goes, the home screen comes back.</summary>
    protected void BackHome()
    {
        Deactivate();
        UIManager.Instance?.homeScreen.Activate();
    }

    /// <summary>Names what the preview panel shows: a key of the string table (a challenge's name).</summary>
    public void SetPreviewTitle(string key) => previewTitle.SetKey(key);

    /// <summary>The preview panel over an invisible, untouchable list, titled by a key of the string table ("" for none).</summary>
    protected void OpenPreviewPanel(string titleKey, params string[] values)
    {
        ListScreenLayout.SetListShown(mainContent, false);
        BackButton.Deactivate();
        title.Deactivate();
        var previews = LevelPreviewController.Instance;
        camera = previews?.previewCamera;
        previewTexture = previews?.previewTexture;
        ListScreenLayout.ShowPreview(preview, previewImage, dragArea, titleKey, values, previewTitle);
    }

    protected void ClosePreviewPanel()
    {
        preview.Deactivate();
        BackButton.Activate();
        title.Activate();
    }

    /// <summary>The list is shown and touchable again.</summary>
    protected void ShowList() => ListScreenLayout.SetListShown(mainContent, true);

    protected static T Build<T>(Transform root, string name, string heading) where T : ListScreen, new()
    {
        var parts = ListScreenLayout.Build(root, name, heading);
        var screen = parts.Root.GameObject.AddComponent<T>();
        screen.mainContent = parts.MainContent;
        screen.BackButton = parts.Back;
        screen.title = parts.Title;
        screen.preview = parts.Preview;
        screen.previewImage = parts.PreviewImage;
        screen.dragArea = parts.DragArea;
        screen.previewTitle = parts.PreviewTitle;
        screen.previewBackButton = parts.PreviewBack;
        screen.list = parts.List;
        parts.Back.pointerClick.AddListener(screen.OnBackButtonClicked);
        parts.PreviewBack.pointerClick.AddListener(screen.OnPreviewBackButtonClicked);
        return screen;
    }
}
