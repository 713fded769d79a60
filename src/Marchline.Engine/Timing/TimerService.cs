namespace Marchline.Engine;

/// <summary>
/// One-shot timers in game time (scaled) or real time. A timer may belong to a component: it is dropped
/// when that component is destroyed. Handles stay unique, so cancelling a timer that already fired is safe.
/// </summary>
public sealed class TimerService
{
    private struct Entry
    {
        public long Id;
        public double Remaining;
        public bool RealTime;
        public Action? Callback;
        public Action<object?>? CallbackWithState;
        public object? State;
        public Component? Owner;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private Entry[] _pending = new Entry[16];
    private int _pendingCount;
    private bool _updating;
    // a slot was emptied (fired or cancelled) since the last compaction
    private bool _holes;
    private long _nextId;
    private readonly World _world;

    internal TimerService(World world) => _world = world;

    /// <summary>Timers waiting to fire (cancelled ones are not counted, though their slots wait for the next update).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                n += _entries[i].Id != 0 ? 1 : 0;
            }
            for (int i = 0; i < _pendingCount; i++)
            {
                n += _pending[i].Id != 0 ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> timers waiting at once, so that up to that many allocate nothing.
    /// For set-ups, outside the frames that must not allocate.
    /// </summary>
    public void Reserve(int count)
    {
        if (count > _entries.Length)
        {
            Array.Resize(ref _entries, count);
        }
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/>; returns a handle for <see cref="Cancel"/>.</summary>
    public long After(double seconds, Action callback, bool realTime = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(seconds, callback, null, null, realTime, owner);
    }

    /// <summary>As <see cref="After(double, Action, bool, Component?)"/>, passing a state object so callers can keep one cached delegate.</summary>
    public long After(double seconds, Action<object?> callback, object? state, bool realTime = false, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(seconds, null, callback, state, realTime, owner);
    }

    private long Add(double seconds, Action? cb, Action<object?>? cbs, object? state, bool realTime, Component? owner)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a timer needs a number of seconds");
        }
        var e = new Entry
        {
            Id = ++_nextId,
            Remaining = Math.Max(0, seconds),
            RealTime = realTime,
            Callback = cb,
            CallbackWithState = cbs,
            State = state,
            Owner = owner,
        };
        if (_updating)
        {
            Append(ref _pending, ref _pendingCount, e);
        }
        else
        {
            Append(ref _entries, ref _count, e);
        }
        return e.Id;
    }

    private static void Append(ref Entry[] array, ref int count, Entry e)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, array.Length * 2);
        }
        array[count++] = e;
    }

    /// <summary>Cancels a timer; false when it already fired or was cancelled.</summary>
    public bool Cancel(long handle)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == handle)
            {
                _entries[i].Id = 0;
                _holes = true;
                _entries[i].Callback = null;
                _entries[i].CallbackWithState = null;
                _entries[i].State = null;
                _entries[i].Owner = null;
                return true;
            }
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Id == handle)
            {
                _pending[i].Id = 0;
                return true;
            }
        }
        return false;
    }

    public bool IsPending(long handle)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == handle)
            {
                return true;
            }
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Id == handle)
            {
                return true;
            }
        }
        return false;
    }

    internal void CancelOwnedBy(Component owner)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_entries[i].Owner, owner))
            {
                _entries[i].Id = 0;
                _holes = true;
            }
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            if (ReferenceEquals(_pending[i].Owner, owner))
            {
                _pending[i].Id = 0;
            }
        }
    }

    internal void CancelOwnedByDestroyed()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Owner is { IsDestroyed: true })
            {
                _entries[i].Id = 0;
                _holes = true;
            }
        }
    }

    internal void Update(float dt, float unscaledDt)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Id == 0)
                {
                    continue;
                }
                e.Remaining -= e.RealTime ? unscaledDt : dt;
                if (e.Remaining > 1e-9)
                {
                    continue;
                }
                var cb = e.Callback;
                var cbs = e.CallbackWithState;
                var state = e.State;
                var owner = e.Owner;
                e.Id = 0;
                _holes = true;
                e.Callback = null;
                e.CallbackWithState = null;
                e.State = null;
                e.Owner = null;
                if (owner is { IsDestroyed: true })
                {
                    continue;
                }
                if (cb is not null)
                {
                    cb();
                }
                else
                {
                    cbs?.Invoke(state);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        // most frames nothing fired, nothing was cancelled and nothing was added meanwhile: every slot stays
        if (!_holes && _pendingCount == 0)
        {
            return;
        }
        _holes = false;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Id != 0)
            {
                // the ones in place stay where they are: most frames nothing fires
                if (w != r)
                {
                    _entries[w] = _entries[r];
                }
                w++;
            }
        }
        for (int r = w; r < _count; r++)
        {
            _entries[r] = default;
        }
        _count = w;
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Id != 0)
            {
                Append(ref _entries, ref _count, _pending[i]);
            }
            _pending[i] = default;
        }
        _pendingCount = 0;
    }

    /// <summary>The world this service belongs to.</summary>
    public World World => _world;
}
