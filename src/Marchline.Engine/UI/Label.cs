namespace Marchline.Engine;

/// <summary>
/// A text on a UI node, laid out in the node's rectangle. Icon tokens (see <see cref="TextTokens"/>) stay in
/// <see cref="Text"/>; the renderer draws them as pictures of the icon sheet.
/// </summary>
public sealed class Label : UIGraphic
{
    private bool _raycastTarget;
    private readonly TextLayout _layout = new();
    private string _text = "";
    // a text written in place (SetText) lives in this buffer; _text is then made from it only when asked for
    private char[]? _chars;
    private int _length;
    private bool _inBuffer;
    private int _version;
    private int _laidVersion = -1;
    private float _laidFontSize;
    private float _laidWidth;
    private float _laidHeight;
    private bool _laidWrap;
    private TextOverflow _laidOverflow;
    private float _laidMin;
    private TextAlignment _laidAlignment;
    private ITextMeasurer? _laidMeasurer;

    public string Text
    {
        get
        {
            if (_inBuffer)
            {
                _text = new string(_chars!, 0, _length);
                _inBuffer = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_inBuffer || !ReferenceEquals(_text, value))
            {
                _text = value;
                _inBuffer = false;
                _version++;
            }
        }
    }

    /// <summary>The text's characters, however it was given.</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters, copied into a buffer the label keeps: a text that changes often (a count-up)
    /// allocates nothing once the buffer is long enough. <see cref="Text"/> makes a string of it only when read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }
        if (_chars is null || _chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, 32)];
        }
        text.CopyTo(_chars);
        _length = text.Length;
        _inBuffer = true;
        _version++;
    }

    /// <summary>Font size in canvas units (the height of a capital line, roughly).</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>The smallest size <see cref="TextOverflow.Shrink"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>Width of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Texts let touches through to what is behind them unless asked otherwise.</summary>
    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                TouchUI();
            }
        }
    }

    /// <summary>The lines as they are drawn in the node's current rectangle (cached until something changes).</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectSize();
            var measurer = World.UI.TextMeasurer;
            if (_laidVersion != _version || _laidFontSize != FontSize || _laidWidth != rect.X || _laidHeight != rect.Y
                || _laidWrap != Wrap || _laidOverflow != Overflow || _laidMin != MinFontSize || _laidAlignment != Alignment
                || !ReferenceEquals(_laidMeasurer, measurer))
            {
                _layout.Build(Chars, FontSize, rect.X, rect.Y, Wrap, Overflow, MinFontSize, Alignment, measurer);
                _laidVersion = _version;
                _laidFontSize = FontSize;
                _laidWidth = rect.X;
                _laidHeight = rect.Y;
                _laidWrap = Wrap;
                _laidOverflow = Overflow;
                _laidMin = MinFontSize;
                _laidAlignment = Alignment;
                _laidMeasurer = measurer;
            }
            return _layout;
        }
    }

    /// <summary>Width of the text on one line and the height of its lines, unwrapped, at <see cref="FontSize"/>.</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var measurer = World.UI.TextMeasurer;
            float widest = 0f;
            int lines = 0;
            var text = Chars;
            foreach (var range in text.Split('\n'))
            {
                widest = Math.Max(widest, TextLayout.Measure(text[range], FontSize, measurer));
                lines++;
            }
            return new System.Numerics.Vector2(widest, lines * measurer.LineHeight(FontSize));
        }
    }

    private System.Numerics.Vector2 RectSize()
    {
        var canvas = UIGeometry.LayerOf(Node);
        if (canvas is null)
        {
            return System.Numerics.Vector2.Zero;
        }
        UIGeometry.Resolve(Node, canvas, out var rect, out _);
        return rect.Size;
    }
}
