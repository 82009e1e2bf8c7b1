namespace Kestrix.Engine.Physics;

/// <summary>
/// The bodies or boxes of the world in the order they came: the order the physics adds them to Jitter, which its
/// deterministic solve depends on. Removing one leaves a gap that closes, order kept, at the next walk, so a
/// scene that drops thousands at once costs no more than walking them.
/// </summary>
internal sealed class OrderedRegistry<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly Func<T, int> _getIndex;
    private readonly Action<T, int> _setIndex;
    private int _gaps;

    public OrderedRegistry(Func<T, int> getIndex, Action<T, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    /// <summary>Live items (gaps not counted).</summary>
    public int Count => _items.Count - _gaps;

    public void Add(T item)
    {
        _setIndex(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = _getIndex(item);
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        _setIndex(item, -1);
        _gaps++;
    }

    /// <summary>
    /// The items in order with the gaps closed. An item removed while the caller walks the list leaves a null in
    /// its place until the next call; an item added comes at the end.
    /// </summary>
    public List<T?> Items
    {
        get
        {
            if (_gaps > 0) Compact();
            return _items;
        }
    }

    public void Clear()
    {
        foreach (var item in _items)
            if (item != null) _setIndex(item, -1);
        _items.Clear();
        _gaps = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            _setIndex(item, w);
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _gaps = 0;
    }
}
