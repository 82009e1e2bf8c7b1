using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// The list of main and special levels in rows, and the preview panel that shows a finished level as a
/// small 3D picture the player can turn.
/// </summary>
public sealed class Collection : Node, IListScreen
{
    public Node mainContent = null!;
    public Node buttonBack = null!;
    public Node collectionTitle = null!;
    public Node preview = null!;
    private Camera? camera;
    private RawImage previewImage = null!;
    private RenderTexture? previewTexture;
    private PreviewDragArea dragArea = null!;
    private Text previewTitle = null!;

    public UiListView list = null!;
    public Foundation.Button previewBackButton = null!;

    /// <summary>Cells in one row of the list.</summary>
    public const int CellsPerRow = 2;
    /// <summary>How long a jump to a row scrolls.</summary>
    public const float JumpSeconds = 0.5f;

    public Foundation.Button BackButton { get; set; } = null!;
    public RawImage PreviewImage => previewImage;

    /// <summary>The row a special node of the home strip asked to see last, or -1.</summary>
    public int jumpedRow = -1;
    private float _jumpSeconds;
    private bool _jumpPending;

    public void OnBackButtonClicked()
    {
        Deactivate();
        UIManager.instance?.homeScreen.Activate();
    }

    /// <summary>Scrolls the list to <paramref name="row"/> over <paramref name="seconds"/>, once the list has its rows.</summary>
    public void JumpToRow(int row, float seconds)
    {
        jumpedRow = row;
        _jumpSeconds = seconds;
        _jumpPending = true;
        ApplyJump();
    }

    protected override void LateUpdate()
    {
        if (_jumpPending) ApplyJump();
    }

    private void ApplyJump()
    {
        if (list.NumberOfCells == 0) return;
        _jumpPending = false;
        list.JumpToDataIndex(jumpedRow, _jumpSeconds);
    }

    public void OnPreviewLevel(LevelTemplate data)
    {
        ListScreenLayout.SetListShown(mainContent, false);
        buttonBack.Deactivate();
        collectionTitle.Deactivate();
        var previews = LevelPreviewController.instance;
        camera = previews?.previewCamera;
        previewTexture = previews?.previewTexture;
        int number = LevelStorage.GetMainCollection().levelTemplates.IndexOf(data);
        string label = LevelCollectionController.instance?.NumberOf(number) ?? "";
        ListScreenLayout.ShowPreview(preview, previewImage, dragArea, data.levelType == LevelType.Special ? "特殊关卡" : "LEVEL " + label, previewTitle);
        previews?.CreateLevelPreview(data);
    }

    public void OnPreviewBackButtonClicked()
    {
        preview.Deactivate();
        buttonBack.Activate();
        collectionTitle.Activate();
        LevelPreviewController.instance?.Hide();
        ListScreenLayout.SetListShown(mainContent, true);
    }

    public static Collection Build(Transform root)
    {
        var parts = ListScreenLayout.Build(root, "collectionScreen", "LEVELS");
        var screen = parts.Root.GameObject.AddComponent<Collection>();
        screen.mainContent = parts.MainContent;
        screen.BackButton = parts.Back;
        screen.buttonBack = parts.Back;
        screen.collectionTitle = parts.Title;
        screen.preview = parts.Preview;
        screen.previewImage = parts.PreviewImage;
        screen.dragArea = parts.DragArea;
        screen.previewTitle = parts.PreviewTitle;
        screen.previewBackButton = parts.PreviewBack;
        screen.list = parts.List;
        parts.Back.pointerClick.AddListener(screen.OnBackButtonClicked);
        parts.PreviewBack.pointerClick.AddListener(screen.OnPreviewBackButtonClicked);
        var controller = parts.List.GameObject.AddComponent<LevelCollectionController>();
        controller.scroller = parts.List;
        controller.numberOfCellsPerRow = CellsPerRow;
        controller.cellViewTemplate = LevelCellView.Template(CellsPerRow);
        return screen;
    }
}
