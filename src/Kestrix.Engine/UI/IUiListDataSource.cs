namespace Kestrix.Engine.UI;

/// <summary>What a <see cref="UiListView"/> asks of the one who owns the data.</summary>
public interface IUiListDataSource
{
    int GetNumberOfCells(UiListView list);
    /// <summary>Height of the cell at <paramref name="dataIndex"/>, canvas units.</summary>
    float GetCellViewSize(UiListView list, int dataIndex);
    /// <summary>A filled cell for <paramref name="dataIndex"/>: normally <see cref="UiListView.GetCellView{T}"/> of a template, then its data set.</summary>
    Component GetCellView(UiListView list, int dataIndex);
}
