using System.Globalization;

namespace Marchline.Game;

/// <summary>
/// Decimal texts of small integers, made once each: labels that change on every hit then allocate nothing
/// once a number has been made. A set-up makes the numbers its run can show (<see cref="Fill"/>), so that
/// not even the first showing of a number allocates.
/// </summary>
internal static class NumberText
{
    private const int MIN = -1000;
    private const int MAX = 20000;

    private static readonly string?[] _texts = new string?[MAX - MIN + 1];

    public static string Get(int value)
    {
        if (value < MIN || value > MAX)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        ref var slot = ref _texts[value - MIN];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the texts from <paramref name="from"/> to <paramref name="to"/> (both included) that are not made yet.</summary>
    public static void Fill(int from, int to)
    {
        for (int v = Math.Max(from, MIN); v <= Math.Min(to, MAX); v++)
        {
            Get(v);
        }
    }
}
