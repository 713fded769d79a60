namespace Marchline.Game;

/// <summary>
/// A multicast list of handlers: called in the order added, a handler added twice is called twice, removal
/// takes out the most recently added equal handler (same object and operation), and a notification calls
/// the handlers that were in the list when it began. Notifications read a snapshot from a pooled array, so
/// neither changes nor notifications allocate once the arrays have grown.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private readonly List<T> _handlers = [];
    private readonly Stack<T[]> _free = new();

    public void Change(T handler, bool isAdd)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (isAdd)
        {
            _handlers.Add(handler);
            // the snapshot a notification takes is ready when a handler joins, not made at the first notification
            if (_free.Count == 0)
            {
                _free.Push(new T[Math.Max(4, _handlers.Count)]);
            }
            else if (_free.Peek().Length < _handlers.Count)
            {
                int length = _free.Pop().Length;
                _free.Push(new T[Math.Max(_handlers.Count, length * 2)]);
            }
            return;
        }
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            if (_handlers[i].Equals(handler))
            {
                _handlers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A snapshot of the handlers for one notification; hand it back with <see cref="End"/>.</summary>
    public T[] Begin(out int count)
    {
        count = _handlers.Count;
        var array = _free.Count > 0 ? _free.Pop() : [];
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
        _handlers.CopyTo(array);
        return array;
    }

    public void End(T[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        _free.Push(snapshot);
    }

    public void Clear()
    {
        _handlers.Clear();
        _free.Clear();
    }
}
