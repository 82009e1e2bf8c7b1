using Kestrix.Engine;
using Kestrix.Engine.UI;

namespace Kestrix.Bench;

/// <summary>
/// Stands in front of a list's data source, passing its questions on and counting what filling a row
/// allocates; measures the scrolled list and reports its figures under one prefix.
/// </summary>
internal sealed class CountingSource : IUiListDataSource
{
    private readonly IUiListDataSource _inner;
    private readonly UiListView _list;
    public long Bytes;
    public int Fills;

    /// <summary>Put in front of <paramref name="list"/>'s own source.</summary>
    public CountingSource(UiListView list)
    {
        _list = list;
        _inner = list.DataSource!;
        list.DataSource = this;
    }

    public int GetNumberOfCells(UiListView list) => _inner.GetNumberOfCells(list);
    public float GetCellViewSize(UiListView list, int dataIndex) => _inner.GetCellViewSize(list, dataIndex);

    public Component GetCellView(UiListView list, int dataIndex)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cell = _inner.GetCellView(list, dataIndex);
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        Fills++;
        return cell;
    }

    /// <summary>Times <paramref name="frames"/> frames of the warmed list and reports rows, tick, bytes, cells and fills.</summary>
    public void MeasureScroll(BenchContext ctx, string prefix, int frames, Action frame)
    {
        Bytes = 0;
        Fills = 0;
        var (ms, bytes) = ctx.Measure(frame, frames);
        ctx.Report(prefix + "_rows", _list.NumberOfCells, "rows");
        ctx.Report(prefix + "_tick_ms", ms, "ms");
        ctx.Report(prefix + "_alloc_bytes_per_frame", bytes, "bytes");
        ctx.Report(prefix + "_cells_made", _list.CreatedCellCount, "cells");
        ctx.Report(prefix + "_rows_filled", Fills, "rows");
        ctx.Report(prefix + "_fill_alloc_bytes_per_row", Fills == 0 ? 0 : Bytes / (double)Fills, "bytes");
    }
}
