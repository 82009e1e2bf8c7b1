using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// The list of main and special levels in rows, and the preview panel that shows a finished level as a
/// small 3D picture the player can turn.
/// </summary>
public sealed class Collection : ListScreen
{
    public Node buttonBack = null!;
    public Node collectionTitle = null!;

    /// <summary>Cells in one row of the list.</summary>
    public const int CellsPerRow = 2;
    /// <summary>How long a jump to a row scrolls.</summary>
    public const float JumpSeconds = 0.5f;

    /// <summary>The row a special node of the home strip asked to see last, or -1.</summary>
    public int jumpedRow = -1;
    private float _jumpSeconds;
    private bool _jumpPending;

    public override void OnBackButtonClicked() => BackHome();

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
        int index = LevelStorage.GetMainCollection().levelTemplates.IndexOf(data);
        string number = LevelCollectionController.Instance?.NumberOf(index) ?? "";
        if (data.levelType == LevelType.Special) OpenPreviewPanel(TextKeys.GameSpecial);
        else OpenPreviewPanel(TextKeys.ListLevel, number);
        LevelPreviewController.Instance?.CreateLevelPreview(data);
    }

    public override void OnPreviewBackButtonClicked()
    {
        ClosePreviewPanel();
        LevelPreviewController.Instance?.Hide();
        ShowList();
    }

    public static Collection Build(Transform root)
    {
        var screen = Build<Collection>(root, "collectionScreen", TextKeys.ListLevels);
        screen.buttonBack = screen.BackButton;
        screen.collectionTitle = screen.Title;
        var controller = screen.list.GameObject.AddComponent<LevelCollectionController>();
        controller.scroller = screen.list;
        controller.numberOfCellsPerRow = CellsPerRow;
        controller.cellViewTemplate = LevelCellView.Template(CellsPerRow);
        return screen;
    }
}
