using System.Globalization;

namespace Marchline.Desktop;

/// <summary>
/// Numbers given on the command line as "7", "1-40" or, where a list is allowed, "1-4,9": the levels and the
/// seeds of the tools. Written back as it was read, so help shows a default as a user types one.
/// </summary>
public sealed class NumberRange
{
    // more numbers than this in one command is a typing slip, not a plan
    public const int MAX_COUNT = 10_000;

    private NumberRange(IReadOnlyList<int> numbers, string text)
    {
        Numbers = numbers;
        _text = text;
    }

    private readonly string _text;

    /// <summary>Every number, in the order given.</summary>
    public IReadOnlyList<int> Numbers { get; }

    public int First => Numbers[0];

    public int Last => Numbers[^1];

    /// <summary>"A-B" (or "A" when both ends are one number).</summary>
    public static NumberRange Of(int first, int last)
    {
        var numbers = new int[last - first + 1];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = first + i;
        }
        return new NumberRange(numbers, first == last
            ? first.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{first}-{last}"));
    }

    /// <summary>
    /// Reads <paramref name="text"/>: each part "A" or "A-B" with A &lt;= B, all from <paramref name="min"/> to
    /// <paramref name="max"/>, at most <see cref="MAX_COUNT"/> numbers; several parts only with <paramref name="list"/>.
    /// </summary>
    public static bool TryParse(string text, int min, int max, bool list, out NumberRange range)
    {
        range = null!;
        var numbers = new List<int>();
        string[] parts = text.Split(',');
        if (parts.Length > 1 && !list)
        {
            return false;
        }
        foreach (string part in parts)
        {
            int dash = part.IndexOf('-', StringComparison.Ordinal);
            int from = 0, to = 0;
            bool ok = dash < 0
                ? int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out from) && (to = from) == from
                : int.TryParse(part.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from)
                  && int.TryParse(part.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to);
            if (!ok || from < min || to > max || to < from || (long)to - from + 1 + numbers.Count > MAX_COUNT)
            {
                return false;
            }
            for (long n = from; n <= to; n++)
            {
                numbers.Add((int)n);
            }
        }
        range = new NumberRange(numbers, text);
        return numbers.Count > 0;
    }

    public override string ToString() => _text;
}
