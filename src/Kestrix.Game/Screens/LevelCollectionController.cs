using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// The data source of the level list: every template of the main collection, a row of
/// <see cref="numberOfCellsPerRow"/> cells at a time. Filled once per scene; names and numbers are made when
/// it is filled, so a scrolling list allocates nothing.
/// </summary>
public sealed class LevelCollectionController : Singleton<LevelCollectionController>, IUiListDataSource
{
    private List<LevelTemplate> _data = new();
    public UiListView scroller = null!;
    public Template<LevelCellView> cellViewTemplate = null!;
    public int numberOfCellsPerRow = 2;
    private bool isLoadData;
    private string[] _rowNames = Array.Empty<string>();
    private string[] _numbers = Array.Empty<string>();

    public const float RowHeight = Theme.LevelRowHeight;

    public IReadOnlyList<LevelTemplate> Data => _data;
    public bool IsLoaded => isLoadData;

    protected override void Start() => scroller.DataSource = this;

    /// <summary>Fills the list the first time; later calls change nothing.</summary>
    public void LoadData()
    {
        if (isLoadData) return;
        isLoadData = true;
        try
        {
            _data = new List<LevelTemplate>(LevelStorage.GetMainCollection().levelTemplates);
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            _data = new List<LevelTemplate>();
        }
        int rows = RowCount(_data.Count, numberOfCellsPerRow);
        _rowNames = new string[rows];
        for (int r = 0; r < rows; r++) _rowNames[r] = RowName(r, numberOfCellsPerRow);
        _numbers = new string[_data.Count];
        int normal = 0;
        for (int i = 0; i < _data.Count; i++)
            _numbers[i] = _data[i].levelType == LevelType.Special ? "★" : (++normal).ToString(CultureInfo.InvariantCulture);
        ReloadData();
    }

    public void ReloadData() => scroller.ReloadData();

    /// <summary>Rows for <paramref name="count"/> templates, <paramref name="perRow"/> to a row (the last one may be short).</summary>
    public static int RowCount(int count, int perRow) => (int)MathF.Ceiling(count / (float)perRow);

    /// <summary>"Cell 6 to 7" for row 3 at two a row, also when the row's last cell is empty.</summary>
    public static string RowName(int row, int perRow) =>
        "Cell " + (row * perRow).ToString(CultureInfo.InvariantCulture) + " to " + (row * perRow + perRow - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The label of the level at <paramref name="index"/>: its number among the main levels, a star for a special one.</summary>
    public string NumberOf(int index) => index < _numbers.Length ? _numbers[index] : "";

    public int GetNumberOfCells(UiListView list) => RowCount(_data.Count, numberOfCellsPerRow);

    public float GetCellViewSize(UiListView list, int dataIndex) => RowHeight;

    public Component GetCellView(UiListView list, int dataIndex)
    {
        var cell = list.GetCellView(cellViewTemplate);
        cell.GameObject.Name = dataIndex < _rowNames.Length ? _rowNames[dataIndex] : RowName(dataIndex, numberOfCellsPerRow);
        cell.SetData(_data, dataIndex * numberOfCellsPerRow);
        return cell;
    }
}
