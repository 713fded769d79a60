namespace Marchline.Game;

/// <summary>
/// One slot per class: where a manager or a window keeps its one instance inside a <see cref="GameContext"/>.
/// Reads are an array index, so that per-frame code may use them freely.
/// </summary>
public sealed class TypeSlots
{
    private object?[] _items = [];

    public T? Get<T>() where T : class => (T?)Get(SlotIndex<T>.Value);

    public void Set<T>(T? value) where T : class => Set(SlotIndex<T>.Value, value);

    /// <summary>The slot numbered <paramref name="index"/> (see <see cref="Number"/>): for callers that keep the number.</summary>
    internal object? Get(int index)
    {
        var items = _items;
        return (uint)index < (uint)items.Length ? items[index] : null;
    }

    internal void Set(int index, object? value)
    {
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

    /// <summary>The number of <typeparamref name="T"/>'s slot, the same in every context.</summary>
    internal static int Number<T>() where T : class => SlotIndex<T>.Value;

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
