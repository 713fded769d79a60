namespace Marchline.Engine;

/// <summary>
/// How wide text is in the host's font. The host that draws supplies one (through <see cref="UIRoot.TextMeasurer"/>)
/// so that lines break where they are drawn; headless runs use <see cref="SimpleTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of plain characters (no line breaks, no icon tokens) at a font size, in the same units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from one line's top to the next line's at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A monospaced stand-in for a font: every character is the same fraction of the font size wide.</summary>
public sealed class SimpleTextMeasurer(float advance = 0.5f, float lineSpacing = 1.2f) : ITextMeasurer
{
    public static SimpleTextMeasurer Instance { get; } = new();

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float Advance { get; } = advance;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; } = lineSpacing;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
