namespace Kestrix.Engine.Timing;

/// <summary>
/// Steps every entry once a frame over a copy (entries may start or stop others while stepping), then drops
/// the stopped ones. Owners stop their entries when they are hidden or destroyed.
/// </summary>
internal sealed class OwnedTickList<T> where T : class, IOwnedTicker
{
    private readonly List<T> _active = new();
    private readonly List<T> _buffer = new();

    public int Count => _active.Count;

    public void Add(T item) => _active.Add(item);

    public void StopAll(Component owner)
    {
        bool any = false;
        for (int i = 0; i < _active.Count; i++)
        {
            if (!ReferenceEquals(_active[i].Owner, owner)) continue;
            _active[i].Stop();
            any = true;
        }
        // Dropped at once, not at the next step: a scene load would otherwise keep the old scene alive through them.
        if (any) _active.RemoveAll(static t => !t.IsRunning);
    }

    public void Tick()
    {
        _buffer.Clear();
        _buffer.AddRange(_active);
        for (int i = 0; i < _buffer.Count; i++) _buffer[i].Advance();
        _active.RemoveAll(static t => !t.IsRunning);
        _buffer.Clear();
    }

    public void Reset()
    {
        foreach (var t in _active) t.Stop();
        _active.Clear();
    }
}
