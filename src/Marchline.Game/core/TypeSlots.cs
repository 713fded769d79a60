namespace Marchline.Game;

/// <summary>
/// One slot per class: where a manager or a window keeps its one instance inside a <see cref="GameContext"/>.
/// Reads are an array index, so that per-frame code may use them freely.
/// </summary>
public sealed class TypeSlots
{
    private object?[] _items = [];

    public T? Get<T>() where T : class
    {
        int index = SlotIndex<T>.Value;
        var items = _items;
        return index < items.Length ? (T?)items[index] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int index = SlotIndex<T>.Value;
        if (index >= _items.Length)
        {
            if (value is null)
            {
                return;
            }
            Array.Resize(ref _items, Math.Max(index + 1, _items.Length * 2));
        }
        _items[index] = value;
    }

    /// <summary>Empties every slot.</summary>
    public void Clear() => Array.Clear(_items);

    private static class SlotIndex<T>
    {
        public static readonly int Value = SlotNumbers.Next();
    }
}

/// <summary>Numbers the classes that use a slot, once each per process; the numbers hold no game state.</summary>
internal static class SlotNumbers
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
