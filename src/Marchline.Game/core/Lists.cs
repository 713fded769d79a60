namespace Marchline.Game;

/// <summary>List helpers for the frame's paths.</summary>
internal static class Lists
{
    /// <summary>
    /// Takes out the first entry that is <paramref name="item"/> itself, as <see cref="List{T}.Remove"/> does for
    /// objects without an equality of their own, but without the type's default comparer (made at its first use,
    /// which may be a run's first hit); false when it is not there.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
