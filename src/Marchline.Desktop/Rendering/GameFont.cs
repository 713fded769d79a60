using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The game's TTF font, rasterised once large and drawn smaller with filtering, with a second copy of the
/// same glyphs grown outwards for outlines below the first in the same texture, so outlined text after outlined
/// text is one draw call. Glyphs are drawn one by one from spans, so nothing is allocated per frame; it is also
/// the UI tree's text measurer, so lines break where they are drawn.
/// </summary>
public sealed class GameFont : ITextMeasurer, IDisposable
{
    public const string FILE = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BASE_SIZE = 72;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LINE_SPACING = 1.12f;

    /// <summary>Outline thickness of the outline atlas, as a share of the font size.</summary>
    public const float OUTLINE_SHARE = 0.075f;

    private const int PADDING = 10;

    private readonly short[] _index = new short[char.MaxValue + 1];
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly float[] _advances;
    private Texture2D _texture;
    // where the outline glyphs start below the plain ones, in texels
    private float _outlineRow;
    private bool _disposed;

    /// <summary>The characters the game writes: printable Latin-1 (with × and ÷), typographic marks, a few symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x221E, 0x25B6]);
        return [.. list];
    }

    private GameFont(int count, int baseSize = BASE_SIZE)
    {
        _recs = new Rectangle[count];
        _offsets = new Vector2[count];
        _advances = new float[count];
        _baseSize = baseSize;
    }

    // the size the atlas was rasterised at: BASE_SIZE, or the window library's own font's
    private readonly float _baseSize;

    // the window library's own font stays the library's: never unloaded here; its atlas has no padding to draw
    private bool _borrowed;
    private float _padding = PADDING;

    /// <summary>Loads the font from the content folder (needs an open window).</summary>
    public static GameFont Load(string contentRoot) => Load(Prepare(contentRoot));

    /// <summary>
    /// Starts <see cref="Prepare"/> on a worker, so that the glyphs are rasterised while the window opens (it needs
    /// no window); <see cref="Load(Prepared)"/> takes the result on the window's thread.
    /// </summary>
    public static Task<Prepared> PrepareInBackground(string contentRoot)
    {
        // the window library writes its notes to the console unless told not to, before the window would tell it
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Task.Run(() =>
        {
            var prepared = Prepare(contentRoot);
            // the window's thread waits for it only when this comes after "window open"
            Log.Debug($"start-up: font prepared after {DesktopHost.SinceStart()} ms");
            return prepared;
        });
    }

    /// <summary>Reads the font from the content folder and draws its atlas in memory; no window needed.</summary>
    public static unsafe Prepared Prepare(string contentRoot)
    {
        // a content folder given on the command line may hold only data: the font shipped beside the game serves then
        string path = Path.Combine(contentRoot, FILE);
        if (!File.Exists(path))
        {
            path = Path.Combine(AppContext.BaseDirectory, AppOptions.CONTENT_FOLDER_NAME, FILE);
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared($"font {path}: cannot be read ({e.Message}); drawing with the window library's own font");
        }
        // the rasteriser trusts the file's offsets: a damaged font must never reach it
        if (FontFileCheck.Problem(data) is { } problem)
        {
            return new Prepared($"font {path}: {problem}; drawing with the window library's own font");
        }
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BASE_SIZE, cp, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return new Prepared($"font {path}: the window library could not read it; drawing with its own font");
        }
        var font = new GameFont(codepoints.Length);
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, PADDING, 0);
        try
        {
            Array.Fill(font._index, (short)-1);
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                if (g.Value >= 0 && g.Value <= char.MaxValue)
                {
                    font._index[g.Value] = (short)i;
                }
                font._recs[i] = recs[i];
                font._offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
                font._advances[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            }
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            Image outline = Raylib.ImageCopy(atlas);
            Grow(outline, font._recs, OUTLINE_SHARE * BASE_SIZE);
            Image both = Stack(atlas, outline, out int row);
            Raylib.UnloadImage(outline);
            font._outlineRow = row;
            // the smaller copies too, here rather than on the window's thread (a software driver is slow at them)
            Raylib.ImageMipmaps(ref both);
            return new Prepared(font, both);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Puts a prepared font's atlas on the graphics card (needs an open window, on its thread).</summary>
    public static GameFont Load(Prepared prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Problem is { } problem)
        {
            Log.Error(problem);
            return BuiltIn();
        }
        var font = prepared.TakeFont(out var atlas);
        try
        {
            font._texture = Upload(atlas);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
        return font;
    }

    /// <summary>A font read and rasterised, not yet on the graphics card; or why it could not be.</summary>
    public sealed class Prepared : IDisposable
    {
        private GameFont? _font;
        private Image _atlas;

        internal Prepared(string problem) => Problem = problem;

        internal Prepared(GameFont font, Image atlas)
        {
            _font = font;
            _atlas = atlas;
        }

        /// <summary>What went wrong (the window library's own font is drawn then), or null.</summary>
        public string? Problem { get; }

        internal GameFont TakeFont(out Image atlas)
        {
            var font = _font ?? throw new InvalidOperationException("the prepared font was taken already");
            atlas = _atlas;
            _font = null;
            _atlas = default;
            return font;
        }

        /// <summary>Frees the atlas of a font that was never loaded.</summary>
        public void Dispose()
        {
            if (_font is null)
            {
                return;
            }
            _font = null;
            Raylib.UnloadImage(_atlas);
        }
    }

    /// <summary>The window library's own small font, when the game's cannot be used; no outline atlas of its own.</summary>
    private static unsafe GameFont BuiltIn()
    {
        var source = Raylib.GetFontDefault();
        var font = new GameFont(source.GlyphCount, source.BaseSize) { _borrowed = true, _padding = 0f };
        Array.Fill(font._index, (short)-1);
        for (int i = 0; i < source.GlyphCount; i++)
        {
            var g = source.Glyphs[i];
            if (g.Value >= 0 && g.Value <= char.MaxValue)
            {
                font._index[g.Value] = (short)i;
            }
            font._recs[i] = source.Recs[i];
            font._offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            font._advances[i] = g.AdvanceX != 0 ? g.AdvanceX : source.Recs[i].Width;
        }
        font._texture = source.Texture;
        return font;
    }

    // The outline atlas below the plain one, starting at a row that keeps every mipmap level's texels made from
    // one atlas alone (gray and alpha, two bytes a texel).
    private static unsafe Image Stack(Image plain, Image outline, out int row)
    {
        row = (plain.Height + 255) / 256 * 256;
        int height = row + outline.Height;
        long texels = (long)plain.Width * height;
        // made in its format at once: the library's own conversion goes through floats, texel by texel
        var both = new Image
        {
            Data = Raylib.MemAlloc((uint)(texels * 2)),
            Width = plain.Width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        byte* to = (byte*)both.Data;
        // white, fully transparent between the two (gray first, then alpha, in each texel)
        new Span<ushort>(to, checked((int)texels)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        long plainBytes = (long)plain.Width * plain.Height * 2;
        Buffer.MemoryCopy(plain.Data, to, plainBytes, plainBytes);
        long outlineBytes = (long)outline.Width * outline.Height * 2;
        Buffer.MemoryCopy(outline.Data, to + (long)row * plain.Width * 2, outlineBytes, outlineBytes);
        return both;
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (image.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Grows every glyph's coverage outwards by a soft-edged disc, inside the glyph's padded box.
    private static unsafe void Grow(Image image, Rectangle[] recs, float radius)
    {
        byte* px = (byte*)image.Data;
        int w = image.Width;
        int h = image.Height;
        int r = (int)MathF.Ceiling(radius);
        var source = new byte[w * h];
        for (int i = 0; i < w * h; i++)
        {
            source[i] = px[i * 2 + 1];
        }
        // the disc's offsets and weights, once
        var disc = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                float weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f)
                {
                    disc.Add((dx, dy, weight));
                }
            }
        }
        var offsets = disc.ToArray();
        // each glyph's grown box is worked out on its own, side by side; they are written in order, so where two
        // padded boxes meet the later glyph wins as it would one after the other
        var grown = new byte[recs.Length][];
        Parallel.For(0, recs.Length, i => grown[i] = GrowGlyph(source, w, h, recs[i], offsets));
        for (int i = 0; i < recs.Length; i++)
        {
            var (x0, y0, x1, y1) = PaddedBox(recs[i], w, h);
            byte[] box = grown[i];
            int width = x1 - x0;
            for (int y = y0; y < y1; y++)
            {
                byte* row = px + (y * w + x0) * 2;
                for (int x = 0; x < width; x++)
                {
                    row[x * 2] = 255;
                    row[x * 2 + 1] = box[(y - y0) * width + x];
                }
            }
        }
    }

    private static (int X0, int Y0, int X1, int Y1) PaddedBox(Rectangle rec, int w, int h) =>
        (Math.Max(0, (int)rec.X - PADDING), Math.Max(0, (int)rec.Y - PADDING),
            Math.Min(w, (int)(rec.X + rec.Width) + PADDING), Math.Min(h, (int)(rec.Y + rec.Height) + PADDING));

    // The glyph's padded box, each texel the most any covered texel of the glyph gives it through the disc. Worked
    // from the covered texels outwards (most of a box is empty): the same products and maxima as gathered per texel.
    private static byte[] GrowGlyph(byte[] source, int w, int h, Rectangle rec, (int Dx, int Dy, float Weight)[] offsets)
    {
        var (x0, y0, x1, y1) = PaddedBox(rec, w, h);
        int width = x1 - x0;
        var best = new float[width * (y1 - y0)];
        int gx0 = Math.Max(0, (int)rec.X);
        int gy0 = Math.Max(0, (int)rec.Y);
        int gx1 = Math.Min(w, (int)(rec.X + rec.Width));
        int gy1 = Math.Min(h, (int)(rec.Y + rec.Height));
        for (int sy = gy0; sy < gy1; sy++)
        {
            for (int sx = gx0; sx < gx1; sx++)
            {
                byte value = source[sy * w + sx];
                if (value == 0)
                {
                    continue;
                }
                foreach (var (dx, dy, weight) in offsets)
                {
                    int x = sx - dx;
                    int y = sy - dy;
                    if (x < x0 || y < y0 || x >= x1 || y >= y1)
                    {
                        continue;
                    }
                    float v = value * weight;
                    int at = (y - y0) * width + (x - x0);
                    if (v > best[at])
                    {
                        best[at] = v;
                    }
                }
            }
        }
        var grown = new byte[best.Length];
        for (int i = 0; i < best.Length; i++)
        {
            grown[i] = (byte)Math.Min(255f, best[i]);
        }
        return grown;
    }

    private int Glyph(char c)
    {
        int i = _index[c];
        return i >= 0 ? i : _index['?'];
    }

    // ---------- measuring ----------

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text)
        {
            w += _advances[Glyph(c)];
        }
        return w * fontSize / _baseSize;
    }

    public float LineHeight(float fontSize) => fontSize * LINE_SPACING;

    // ---------- drawing ----------

    /// <summary>Draws one line of plain text with its top left at <paramref name="topLeft"/>; returns its width.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RColor color, bool outline = false)
    {
        if (_disposed || color.A == 0 || fontSize <= 0.5f)
        {
            return MeasureWidth(text, fontSize);
        }
        var texture = _texture;
        float row = outline ? _outlineRow : 0f;
        float k = fontSize / _baseSize;
        float x = topLeft.X;
        // half a line's extra spacing above, so a line box is centred on its glyphs
        float y = topLeft.Y + fontSize * (LINE_SPACING - 1f) * 0.5f;
        foreach (char c in text)
        {
            int g = Glyph(c);
            if (c != ' ')
            {
                var rec = _recs[g];
                var src = new Rectangle(rec.X - _padding, rec.Y + row - _padding, rec.Width + 2 * _padding, rec.Height + 2 * _padding);
                var dst = new Rectangle(x + (_offsets[g].X - _padding) * k, y + (_offsets[g].Y - _padding) * k, src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += _advances[g] * k;
        }
        return x - topLeft.X;
    }

    /// <summary>
    /// Draws a line of text in the 3D pass, centred on <paramref name="centre"/> in the plane of
    /// <paramref name="right"/> and <paramref name="up"/> (unit vectors), <paramref name="height"/> world units
    /// from one line to the next, so the scene's depth hides what stands behind something.
    /// </summary>
    public void DrawInWorld(ReadOnlySpan<char> text, Vector3 centre, Vector3 right, Vector3 up, float height, RColor color, bool outline)
    {
        if (_disposed || color.A == 0)
        {
            return;
        }
        var texture = _texture;
        float row = outline ? _outlineRow : 0f;
        float fontSize = height / LINE_SPACING;
        float k = fontSize / _baseSize;
        float width = TextLayout.Measure(text, fontSize, this);
        // the line's top left, then glyph boxes across and down from it
        var origin = centre - right * (width * 0.5f) + up * (height * 0.5f - fontSize * (LINE_SPACING - 1f) * 0.5f);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float x = 0f;
        foreach (var run in TextTokens.Runs(text))
        {
            if (run.IsIcon)
            {
                // in the world the one icon written is the division sign (a gate's operation): its glyph, centred in the icon's box
                float box = fontSize * TextTokens.IconScale;
                if (run.SpriteIndex == Icons.DIVIDE)
                {
                    int g = Glyph('\u00F7');
                    Quad(texture, row, g, origin, right, up, x + (box - _advances[g] * k) * 0.5f, k);
                }
                x += box;
                continue;
            }
            foreach (char c in text.Slice(run.Start, run.Length))
            {
                int g = Glyph(c);
                if (c != ' ')
                {
                    Quad(texture, row, g, origin, right, up, x, k);
                }
                x += _advances[g] * k;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(Texture2D texture, float row, int g, Vector3 origin, Vector3 right, Vector3 up, float x, float k)
    {
        float tw = texture.Width;
        float th = texture.Height;
        var rec = _recs[g];
        float sx = rec.X - _padding;
        float sy = rec.Y + row - _padding;
        float sw = rec.Width + 2 * _padding;
        float sh = rec.Height + 2 * _padding;
        var topLeft = origin + right * (x + (_offsets[g].X - _padding) * k) - up * ((_offsets[g].Y - _padding) * k);
        var across = right * (sw * k);
        var down = up * (-sh * k);
        float u0 = sx / tw, v0 = sy / th, u1 = (sx + sw) / tw, v1 = (sy + sh) / th;
        Vertex(topLeft, u0, v0);
        Vertex(topLeft + down, u0, v1);
        Vertex(topLeft + down + across, u1, v1);
        Vertex(topLeft + across, u1, v0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draws a line centred on <paramref name="centre"/>, with an outline behind it when asked.</summary>
    public void DrawCentered(ReadOnlySpan<char> text, Vector2 centre, float fontSize, RColor color, RColor outlineColor, bool outline)
    {
        float w = MeasureWidth(text, fontSize);
        var topLeft = new Vector2(centre.X - w * 0.5f, centre.Y - fontSize * LINE_SPACING * 0.5f);
        if (outline)
        {
            Draw(text, topLeft, fontSize, outlineColor, outline: true);
        }
        Draw(text, topLeft, fontSize, color);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_borrowed)
        {
            return;
        }
        Raylib.UnloadTexture(_texture);
    }
}
