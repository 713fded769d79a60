namespace Marchline.Engine;

/// <summary>
/// Inline icons in label texts: "&lt;sprite=N&gt;" (or "&lt;sprite index=N&gt;", or with the sheet named,
/// "&lt;sprite=\"Asset1\" index=N&gt;") stands for picture N of the icon sheet. The token stays in the text; layout measures it as one glyph-sized square and the renderer draws
/// the icon in its place.
/// </summary>
public static class TextTokens
{
    private const string Prefix = "<sprite";
    private static readonly string[] Cached = [Make(0), Make(1), Make(2), Make(3), Make(4), Make(5), Make(6), Make(7)];

    /// <summary>Width and height of an icon as a multiple of the font size.</summary>
    public const float IconScale = 1f;

    /// <summary>The token for icon <paramref name="index"/> (cached for the first few).</summary>
    public static string Sprite(int index) => index >= 0 && index < Cached.Length ? Cached[index] : Make(index);

    /// <summary>Reads an icon token at the start of <paramref name="text"/>.</summary>
    public static bool TryReadSprite(ReadOnlySpan<char> text, out int spriteIndex, out int length)
    {
        spriteIndex = -1;
        length = 0;
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        int i = Prefix.Length;
        if (i + 1 < text.Length && text[i] == '=' && text[i + 1] == '"')
        {
            // <sprite="Sheet" index=N>: the sheet is named; there is one icon sheet, so the name is passed over
            int close = text[(i + 2)..].IndexOf('"');
            if (close < 0)
            {
                return false;
            }
            i += 2 + close + 1;
            if (i >= text.Length || text[i] != ' ')
            {
                return false;
            }
        }
        if (i < text.Length && text[i] == ' ')
        {
            var rest = text[(i + 1)..];
            if (!rest.StartsWith("index", StringComparison.Ordinal))
            {
                return false;
            }
            i += 1 + "index".Length;
        }
        if (i >= text.Length || text[i] != '=')
        {
            return false;
        }
        i++;
        int start = i;
        int value = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i]) && i - start < 6)
        {
            value = value * 10 + (text[i] - '0');
            i++;
        }
        if (i == start || i >= text.Length || text[i] != '>')
        {
            return false;
        }
        spriteIndex = value;
        length = i + 1;
        return true;
    }

    /// <summary>Walks a line as plain runs and icons, for drawing.</summary>
    public static TextRunEnumerator Runs(ReadOnlySpan<char> line) => new(line);

    private static string Make(int index) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<sprite={index}>");
}

/// <summary>One piece of a line: plain characters, or an icon when <see cref="SpriteIndex"/> ≥ 0.</summary>
public readonly record struct TextRun(int Start, int Length, int SpriteIndex)
{
    public bool IsIcon => SpriteIndex >= 0;
}

/// <summary>Enumerates the runs of a line without allocating.</summary>
public ref struct TextRunEnumerator
{
    private readonly ReadOnlySpan<char> _text;
    private int _pos;

    internal TextRunEnumerator(ReadOnlySpan<char> text)
    {
        _text = text;
        _pos = 0;
        Current = default;
    }

    public TextRun Current { get; private set; }

    public readonly TextRunEnumerator GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_pos >= _text.Length)
        {
            return false;
        }
        if (TextTokens.TryReadSprite(_text[_pos..], out int sprite, out int len))
        {
            Current = new TextRun(_pos, len, sprite);
            _pos += len;
            return true;
        }
        int start = _pos;
        _pos++;
        while (_pos < _text.Length && !(_text[_pos] == '<' && TextTokens.TryReadSprite(_text[_pos..], out _, out _)))
        {
            _pos++;
        }
        Current = new TextRun(start, _pos - start, -1);
        return true;
    }
}
