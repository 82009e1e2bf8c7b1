/*
 * Feeds the challenge list from the stored collection. Start makes this object the scroller's data
 * source, LoadData fills the rows and asks for a reload, and the list then calls back for the
 * count, height and cell of each row. _data and _names are built together, so one index fits both.
 */
using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The data source of the challenge list: one cell per challenge of the collection, filled once per scene.</summary>
public sealed class ChallengeCollectionController : Singleton<ChallengeCollectionController>, IUiListDataSource
{
    private List<ChallengeData> challengeDatas = new();
    private List<ChallengeData> _data = new();
    public UiListView scroller = null!;
    public Template<ChallengeCellView> cellViewTemplate = null!;
    private bool isLoad;
    private string[] _names = Array.Empty<string>();

    public const float CellHeight = Theme.ChallengeCellHeight;

    public IReadOnlyList<ChallengeData> Data => _data;

    protected override void Start() => scroller.DataSource = this;

    public void LoadData()
    {
        if (isLoad) return;
        // Set before the read, so a failed load is not tried again: the error is logged and the
        // list stays empty.
        isLoad = true;
        try
        {
            challengeDatas = LevelStorage.GetChallengeCollection().challengeDatas;
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            challengeDatas = new List<ChallengeData>();
        }
        // A new list, but its entries are the collection's own ChallengeData objects, so progress
        // set through a cell reaches them.
        _data = new List<ChallengeData>(challengeDatas);
        _names = new string[_data.Count];
        // Built once here, so GetCellView need not make a string for each cell it hands out.
        for (int i = 0; i < _names.Length; i++) _names[i] = "Cell " + i.ToString(CultureInfo.InvariantCulture);
        ReloadData();
    }

    public void ReloadData() => scroller.ReloadData();

    public int GetNumberOfCells(UiListView list) => _data.Count;

    public float GetCellViewSize(UiListView list, int dataIndex) => CellHeight;

    public Component GetCellView(UiListView list, int dataIndex)
    {
        var cell = list.GetCellView(cellViewTemplate);
        cell.GameObject.Name = _names[dataIndex];
        cell.SetData(_data[dataIndex]);
        return cell;
    }
}
