using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// The data source of My levels: the data folder's levels/, read again each time the list opens (a level
/// may have been kept or deleted since). Everything a cell shows is made here, once, so scrolling fills
/// cells without allocating.
/// </summary>
public sealed class MyLevelsController : Singleton<MyLevelsController>, IUiListDataSource
{
    public UiListView scroller = null!;
    public Template<MyLevelCellView> cellViewTemplate = null!;
    public MyLevelsScreen screen = null!;
    private readonly List<Entry> _data = new();

    public const float CellHeight = 380f;

    /// <summary>One row: the level and what its cell shows.</summary>
    public sealed record Entry(MyLevel Level, string Title, string Detail, Sprite? Picture, string CellName);

    public IReadOnlyList<Entry> Data => _data;

    protected override void Start() => scroller.DataSource = this;

    public void LoadData()
    {
        _data.Clear();
        var levels = MyLevels.List();
        for (int i = 0; i < levels.Count; i++) _data.Add(Describe(levels[i], i));
        screen.emptyText.GameObject.SetActive(_data.Count == 0);
        ReloadData();
    }

    private static Entry Describe(MyLevel l, int index)
    {
        string cell = "Cell " + index.ToString(CultureInfo.InvariantCulture);
        if (l.Template is not { } t) return new Entry(l, l.Name, Texts.Get(TextKeys.MyLevelsDamaged), null, cell);
        string best = MyLevels.BestTime(l.Name) is { } s ? Texts.Format(TextKeys.MyLevelsBest, MyLevelTimes.Format(s)) : Texts.Get(TextKeys.MyLevelsNotWon);
        string detail = Texts.Format(TextKeys.MyLevelsDetail, t.row, t.col, t.blockDatas.Count, best);
        Sprite? picture = null;
        if (File.Exists(l.ThumbnailPath) && Kestrix.Game.Data.SpriteAssets.ReadPngSize(l.ThumbnailPath) is { Width: > 0 } size)
        {
            var texture = Texture2D.FromFile(l.ThumbnailPath, size.Width, size.Height);
            texture.Name = "mine/" + l.Name;
            picture = new Sprite(texture, texture.Name);
        }
        return new Entry(l, l.Name, detail, picture, cell);
    }

    public void ReloadData() => scroller.ReloadData();

    public int GetNumberOfCells(UiListView list) => _data.Count;

    public float GetCellViewSize(UiListView list, int dataIndex) => CellHeight;

    public Component GetCellView(UiListView list, int dataIndex)
    {
        var cell = list.GetCellView(cellViewTemplate);
        var e = _data[dataIndex];
        cell.GameObject.Name = e.CellName;
        cell.SetData(e);
        return cell;
    }

    /// <summary>Plays a level of one's own in normal mode, through the reload.</summary>
    public static void Play(MyLevel level)
    {
        if (level.Template == null) return;
        MyLevels.playing = level.Template;
        Kestrix.Game.Data.LevelManager.currentLevelMode = Kestrix.Game.Data.LevelMode.Normal;
        Kestrix.Game.Play.LevelCreator.ForcePlay = true;
        UIManager.Instance?.ReloadGame();
    }

    /// <summary>Deletes the level once the player has confirmed, then shows the list without it.</summary>
    public void Delete(MyLevel level)
    {
        try
        {
            MyLevels.Delete(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Kestrix.Engine.Storage.Log.Error($"{level.FilePath}: could not delete the level: {e.Message}");
        }
        LoadData();
    }
}
