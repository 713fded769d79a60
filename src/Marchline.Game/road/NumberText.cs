using System.Globalization;

namespace Marchline.Game;

/// <summary>
/// Decimal texts of small integers, made once each: labels that change on every hit then allocate nothing
/// after the first time a number is shown.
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
}
