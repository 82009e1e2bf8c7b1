using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>
/// A vertical list of any length that only keeps the cells in view: as cells leave the viewport they go
/// back to a pool kept per template (switched off, not destroyed), and cells coming into view are taken from
/// it. Scrolling is a <see cref="UiScrollView"/> on the same object, whose content holds the cells; the
/// list sizes the content from the cell sizes, <see cref="Spacing"/> and padding. Once the pools are warm,
/// scrolling allocates nothing.
/// </summary>
public sealed class UiListView : Component
{
    private readonly List<(int Index, GameObject Cell)> _active = new();
    private readonly Dictionary<Template, Stack<GameObject>> _pools = new();
    private readonly Dictionary<GameObject, Template> _templateOf = new();
    private float[] _starts = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private int _count;
    private float _contentHeight;
    private bool _reloadPending;
    private bool _refreshing;
    private float _lastViewHeight = -1;
    private IUiListDataSource? _dataSource;
    private UiScrollView? _scroller;

    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>The scroll view this list rides on (on the same object; added if missing).</summary>
    public UiScrollView Scroller => _scroller ??= Attach();

    /// <summary>Setting it draws a reload that was asked for before the data source was there.</summary>
    public IUiListDataSource? DataSource
    {
        get => _dataSource;
        set
        {
            _dataSource = value;
            if (_reloadPending && value != null) ReloadData();
        }
    }

    public int NumberOfCells => _count;
    public float ContentHeight => _contentHeight;
    /// <summary>Cells shown now.</summary>
    public int ActiveCellCount => _active.Count;
    /// <summary>Cells made so far, shown or waiting in a pool.</summary>
    public int CreatedCellCount => _templateOf.Count;

    public int PooledCellCount(Template template) => _pools.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>The cell showing <paramref name="dataIndex"/>, or null when it is not in view.</summary>
    public GameObject? GetActiveCell(int dataIndex)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Index == dataIndex) return _active[i].Cell;
        return null;
    }

    /// <summary>Top of the cell at <paramref name="dataIndex"/>, measured down from the top of the content.</summary>
    public float GetCellOffset(int dataIndex) => _starts[dataIndex];

    /// <summary>First and last data index that overlap the viewport now; (0, -1) for none.</summary>
    public (int First, int Last) VisibleRange => RangeFor(Scroller.Offset.Y, ViewHeight);

    private float ViewHeight => RectTransform?.Size.Y ?? 0;

    protected override void Awake() => _scroller ??= Attach();

    private UiScrollView Attach()
    {
        var s = GetComponent<UiScrollView>() ?? GameObject.AddComponent<UiScrollView>();
        s.Vertical = true;
        s.Horizontal = false;
        s.OffsetChanged += OnScrolled;
        if (s.Content == null)
        {
            var content = GameObject.CreateUi("Content", Transform).RectTransform!;
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0, 1);
            content.SizeDelta = Vector2.Zero;
            s.Content = content;
        }
        return s;
    }

    /// <summary>Asks the data source again for everything and goes back to the top; waits for a data source if there is none yet.</summary>
    public void ReloadData()
    {
        var ds = _dataSource;
        if (ds == null)
        {
            _reloadPending = true;
            return;
        }
        _reloadPending = false;
        RecycleAll();
        _count = Math.Max(0, ds.GetNumberOfCells(this));
        if (_starts.Length < _count)
        {
            _starts = new float[_count];
            _sizes = new float[_count];
        }
        float y = PaddingTop;
        for (int i = 0; i < _count; i++)
        {
            float s = MathF.Max(0, ds.GetCellViewSize(this, i));
            _starts[i] = y;
            _sizes[i] = s;
            y += s + (i < _count - 1 ? Spacing : 0);
        }
        _contentHeight = y + PaddingBottom;
        var scroller = Scroller;
        var content = scroller.Content!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, _contentHeight);
        scroller.SetOffset(Vector2.Zero);
        Refresh();
    }

    /// <summary>Fills the cells in view again from the data source, keeping the scroll position.</summary>
    public void RefreshActiveCellViews()
    {
        RecycleAll();
        Refresh();
    }

    /// <summary>
    /// Scrolls so the cell at <paramref name="dataIndex"/> is the first in view, with the spacing above it
    /// showing (the top of the list for the first cell), at a steady speed over <paramref name="duration"/>
    /// seconds (0: at once). Near the end the list stops where it can.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float duration = 0f)
    {
        if (_count == 0) return;
        int i = Math.Clamp(dataIndex, 0, _count - 1);
        var scroller = Scroller;
        scroller.ScrollTo(new Vector2(scroller.Offset.X, i == 0 ? 0 : _starts[i] - Spacing), duration);
    }

    /// <summary>A cell from the template's pool, switched on, or a new one under the content.</summary>
    public T GetCellView<T>(Template<T> template) where T : Component =>
        GetCellView((Template)template).GetComponent<T>() ?? throw new InvalidOperationException($"template {template.Name} built no {typeof(T).Name}");

    public GameObject GetCellView(Template template)
    {
        if (_pools.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var cell = pool.Pop();
                if (cell.IsDestroyed)
                {
                    _templateOf.Remove(cell);
                    continue;
                }
                cell.SetActive(true);
                return cell;
            }
        }
        var made = template.Instantiate(Scroller.Content);
        if (made.RectTransform == null) throw new InvalidOperationException($"template {template.Name} built no UI object, so it cannot be a list cell");
        _templateOf[made] = template;
        return made;
    }

    private void OnScrolled(Vector2 _) => Refresh();

    protected override void LateUpdate()
    {
        // The viewport changed height (layout, resize): other cells come into view.
        float h = ViewHeight;
        if (h != _lastViewHeight) Refresh();
    }

    private (int First, int Last) RangeFor(float top, float height)
    {
        if (_count == 0 || height <= 0) return (0, -1);
        float bottom = top + height;
        // First cell whose bottom is below the view's top edge, last whose top is above its bottom edge.
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_starts[mid] + _sizes[mid] > top) hi = mid; else lo = mid + 1;
        }
        int first = lo;
        lo = first;
        hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_starts[mid] < bottom) lo = mid + 1; else hi = mid;
        }
        int last = lo - 1;
        return first <= last ? (first, last) : (0, -1);
    }

    private void Refresh()
    {
        if (_refreshing || _dataSource == null || _scroller == null) return;
        _refreshing = true;
        try
        {
            _lastViewHeight = ViewHeight;
            var (first, last) = RangeFor(_scroller.Offset.Y, _lastViewHeight);
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                int idx = _active[i].Index;
                if (idx >= first && idx <= last) continue;
                var cell = _active[i].Cell;
                _active.RemoveAt(i);
                Recycle(cell);
            }
            if (first > last) return;
            if (_active.Count == 0)
            {
                for (int k = first; k <= last; k++) _active.Add((k, Make(k)));
                return;
            }
            int lowest = _active[0].Index, highest = _active[^1].Index;
            for (int k = lowest - 1; k >= first; k--) _active.Insert(0, (k, Make(k)));
            for (int k = highest + 1; k <= last; k++) _active.Add((k, Make(k)));
        }
        finally
        {
            _refreshing = false;
        }
    }

    private GameObject Make(int index)
    {
        var cell = _dataSource!.GetCellView(this, index).GameObject;
        var content = _scroller!.Content!;
        if (cell.Transform.Parent != content) cell.Transform.SetParent(content, false);
        if (!cell.ActiveSelf) cell.SetActive(true);
        var rt = cell.RectTransform ?? throw new InvalidOperationException($"{cell.Name}: a list cell must be a UI object");
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, _sizes[index]);
        rt.AnchoredPosition = new Vector2(0, -_starts[index]);
        return cell;
    }

    private void Recycle(GameObject cell)
    {
        if (cell.IsDestroyed) return;
        if (!_templateOf.TryGetValue(cell, out var template))
        {
            // Not made from a template here: nothing to put it back into.
            Destroy(cell);
            return;
        }
        cell.SetActive(false);
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Stack<GameObject>();
        pool.Push(cell);
    }

    private void RecycleAll()
    {
        for (int i = _active.Count - 1; i >= 0; i--) Recycle(_active[i].Cell);
        _active.Clear();
    }

    protected override void OnDestroy()
    {
        if (_scroller != null) _scroller.OffsetChanged -= OnScrolled;
    }
}
