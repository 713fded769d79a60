namespace Marchline.Engine;

/// <summary>
/// A set of pairs of volumes by key, for the trigger step's contacts: open addressing, and each slot remembers the
/// step it was filled in, so clearing it is one counter whatever its room.
/// </summary>
internal sealed class PairSet
{
    private long[] _keys = new long[16];
    private int[] _rounds = new int[16];
    private int _round = 1;

    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> keys (twice as many slots), so that adding them grows nothing.</summary>
    public void EnsureCapacity(int count)
    {
        int size = _keys.Length;
        while (size < count * 2)
        {
            size *= 2;
        }
        if (size != _keys.Length)
        {
            Rehash(size);
        }
    }

    public void Clear()
    {
        Count = 0;
        if (++_round == int.MaxValue)
        {
            Array.Clear(_rounds);
            _round = 1;
        }
    }

    public bool Contains(long key)
    {
        var keys = _keys;
        var rounds = _rounds;
        int mask = keys.Length - 1;
        for (int i = Slot(key, mask); rounds[i] == _round; i = (i + 1) & mask)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }

    public void Add(long key)
    {
        if ((Count + 1) * 2 > _keys.Length)
        {
            Rehash(_keys.Length * 2);
        }
        var keys = _keys;
        var rounds = _rounds;
        int mask = keys.Length - 1;
        int i = Slot(key, mask);
        while (rounds[i] == _round)
        {
            if (keys[i] == key)
            {
                return;
            }
            i = (i + 1) & mask;
        }
        keys[i] = key;
        rounds[i] = _round;
        Count++;
    }

    // the high bits of a multiplicative hash: the ids in a key are small and close together
    private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    private void Rehash(int size)
    {
        var keys = _keys;
        var rounds = _rounds;
        int round = _round;
        _keys = new long[size];
        _rounds = new int[size];
        _round = 1;
        Count = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (rounds[i] == round)
            {
                Add(keys[i]);
            }
        }
    }
}
