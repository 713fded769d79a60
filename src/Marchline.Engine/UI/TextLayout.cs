namespace Marchline.Engine;

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draw it all, past the rectangle's edges.</summary>
    Overflow,

    /// <summary>Keep the lines that fit and clip to the rectangle.</summary>
    Truncate,

    /// <summary>As truncate, and end the last kept line with "..." when something was cut.</summary>
    Ellipsis,

    /// <summary>Lower the font size (down to the label's minimum) until the text fits.</summary>
    Shrink,
}

/// <summary>
/// One laid-out line: characters <see cref="Start"/> to <see cref="Start"/> + <see cref="Length"/> of the text,
/// its width, and its top-left corner relative to the rectangle's top-left corner (x right, y down).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Y);

/// <summary>
/// Lines of a text broken to a width: greedy word wrap at spaces, explicit line breaks, over-long words split
/// between characters; icon tokens count as one glyph-sized box and are never split.
/// </summary>
public sealed class TextLayout
{
    public const string EllipsisText = "...";

    private readonly List<TextLine> _lines = [];

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The font size the lines were laid out at (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Widest line and the height of all kept lines.</summary>
    public System.Numerics.Vector2 Size { get; private set; }

    /// <summary>The last line is followed by <see cref="EllipsisText"/> when drawn.</summary>
    public bool EndsWithEllipsis { get; private set; }

    /// <summary>Drawing is clipped to the rectangle.</summary>
    public bool Clipped { get; private set; }

    /// <summary>Width of a stretch of text with icon tokens, on one line.</summary>
    public static float Measure(ReadOnlySpan<char> text, float fontSize, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        float width = 0f;
        foreach (var run in TextTokens.Runs(text))
        {
            width += run.IsIcon ? fontSize * TextTokens.IconScale : measurer.MeasureWidth(text.Slice(run.Start, run.Length), fontSize);
        }
        return width;
    }

    /// <summary>Lays <paramref name="text"/> out in a <paramref name="width"/> × <paramref name="height"/> rectangle.</summary>
    public void Build(string text, float fontSize, float width, float height, bool wrap, TextOverflow overflow, float minFontSize, TextAlignment alignment, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(text);
        Build(text.AsSpan(), fontSize, width, height, wrap, overflow, minFontSize, alignment, measurer);
    }

    /// <summary>Lays <paramref name="text"/> out in a <paramref name="width"/> × <paramref name="height"/> rectangle.</summary>
    public void Build(ReadOnlySpan<char> text, float fontSize, float width, float height, bool wrap, TextOverflow overflow, float minFontSize, TextAlignment alignment, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        float size = fontSize;
        Break(text, size, width, wrap, measurer);
        if (overflow == TextOverflow.Shrink)
        {
            float floor = Math.Min(minFontSize, fontSize);
            while (size > floor && !Fits(width, height))
            {
                size = Math.Max(floor, size - 1f);
                Break(text, size, width, wrap, measurer);
            }
        }
        EndsWithEllipsis = false;
        Clipped = overflow is TextOverflow.Truncate or TextOverflow.Ellipsis;
        if (Clipped)
        {
            int keep = Math.Max(1, (int)MathF.Floor(height / LineHeight + 1e-4f));
            bool cut = keep < _lines.Count;
            if (cut)
            {
                _lines.RemoveRange(keep, _lines.Count - keep);
            }
            if (overflow == TextOverflow.Ellipsis && _lines.Count > 0 && (cut || _lines[^1].Width > width))
            {
                EndWithEllipsis(text, width, measurer);
            }
        }
        Place(width, height, alignment);
    }

    private bool Fits(float width, float height)
    {
        if (_lines.Count * LineHeight > height + 1e-3f)
        {
            return false;
        }
        foreach (var l in _lines)
        {
            if (l.Width > width + 1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    private void Break(ReadOnlySpan<char> text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer)
    {
        _lines.Clear();
        FontSize = fontSize;
        LineHeight = measurer.LineHeight(fontSize);
        if (!wrap || maxWidth <= 0f)
        {
            // a rectangle with no width yet (not laid out) keeps lines whole rather than one letter each
            maxWidth = float.PositiveInfinity;
        }
        int start = 0;
        while (true)
        {
            int nl = text[start..].IndexOf('\n');
            nl = nl < 0 ? -1 : start + nl;
            int end = nl < 0 ? text.Length : nl;
            int paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, paragraphEnd, fontSize, maxWidth, measurer);
            if (nl < 0)
            {
                break;
            }
            start = nl + 1;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> text, int start, int end, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        int lineStart = start;
        int lineEnd = start;
        int p = start;
        while (p < end)
        {
            int wordStart = p;
            while (wordStart < end && text[wordStart] == ' ')
            {
                wordStart++;
            }
            if (wordStart >= end)
            {
                break;
            }
            int wordEnd = WordEnd(text, wordStart, end);
            var candidate = text.Slice(lineStart, wordEnd - lineStart);
            float w = Measure(candidate, fontSize, measurer);
            if (w <= maxWidth)
            {
                lineEnd = wordEnd;
                p = wordEnd;
                continue;
            }
            if (lineEnd > lineStart)
            {
                // the word goes to a fresh line
                AddLine(text, lineStart, lineEnd, fontSize, measurer);
                lineStart = wordStart;
                lineEnd = wordStart;
                p = wordStart;
                continue;
            }
            // a word wider than the whole line: split it between characters (icons stay whole)
            int cut = SplitPoint(text, lineStart, wordEnd, fontSize, maxWidth, measurer);
            AddLine(text, lineStart, cut, fontSize, measurer);
            lineStart = cut;
            lineEnd = cut;
            p = cut;
        }
        AddLine(text, lineStart, lineEnd, fontSize, measurer);
    }

    private static int WordEnd(ReadOnlySpan<char> text, int i, int end)
    {
        while (i < end && text[i] != ' ')
        {
            if (text[i] == '<' && TextTokens.TryReadSprite(text.Slice(i, end - i), out _, out int len))
            {
                i += len;
                continue;
            }
            i++;
        }
        return i;
    }

    /// <summary>The furthest point after <paramref name="from"/> whose stretch fits, taking at least one character or icon.</summary>
    private static int SplitPoint(ReadOnlySpan<char> text, int from, int to, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        int best = -1;
        int i = from;
        while (i < to)
        {
            int next = TextTokens.TryReadSprite(text.Slice(i, to - i), out _, out int len) ? i + len : i + 1;
            if (best >= 0 && Measure(text.Slice(from, next - from), fontSize, measurer) > maxWidth)
            {
                break;
            }
            best = next;
            i = next;
        }
        return best;
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end, float fontSize, ITextMeasurer measurer)
    {
        float w = end > start ? Measure(text.Slice(start, end - start), fontSize, measurer) : 0f;
        _lines.Add(new TextLine(start, end - start, w, 0f, 0f));
    }

    private void EndWithEllipsis(ReadOnlySpan<char> text, float width, ITextMeasurer measurer)
    {
        var last = _lines[^1];
        float dots = measurer.MeasureWidth(EllipsisText, FontSize);
        int end = last.Start + last.Length;
        // drop characters (or whole icons) from the end until the dots fit too
        while (end > last.Start && Measure(text.Slice(last.Start, end - last.Start), FontSize, measurer) + dots > width)
        {
            end = PreviousBoundary(text, last.Start, end);
        }
        while (end > last.Start && text[end - 1] == ' ')
        {
            end--;
        }
        float w = Measure(text.Slice(last.Start, end - last.Start), FontSize, measurer);
        _lines[^1] = new TextLine(last.Start, end - last.Start, w + dots, 0f, 0f);
        EndsWithEllipsis = true;
    }

    private static int PreviousBoundary(ReadOnlySpan<char> text, int lineStart, int end)
    {
        if (text[end - 1] == '>')
        {
            int open = text[lineStart..end].LastIndexOf('<');
            open = open < 0 ? -1 : lineStart + open;
            if (open >= lineStart && TextTokens.TryReadSprite(text.Slice(open, end - open), out _, out int len) && open + len == end)
            {
                return open;
            }
        }
        return end - 1;
    }

    private void Place(float width, float height, TextAlignment alignment)
    {
        float total = _lines.Count * LineHeight;
        float maxW = 0f;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (height - total) * 0.5f,
            _ => height - total,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            float x = column switch
            {
                0 => 0f,
                1 => (width - l.Width) * 0.5f,
                _ => width - l.Width,
            };
            _lines[i] = l with { X = x, Y = top + i * LineHeight };
            maxW = Math.Max(maxW, l.Width);
        }
        Size = new System.Numerics.Vector2(maxW, total);
    }
}
