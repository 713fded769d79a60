using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using EColor = Marchline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// Draws the UI tree over the scene: the layers from the lowest sort order up, each element's picture and
/// text in drawing order, with canvas-group opacity, grey-out, fills (radial ones as a pie), masks as
/// scissor rectangles, and the icon tokens of label texts drawn as small icons.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private const int KEEP_FRAMES = 600;

    private readonly GameFont _font;
    private readonly PictureArt _art;
    private readonly IPictureTextures _textures;
    private readonly List<UIDrawItem> _items = [];
    private readonly Vector2[] _corners = new Vector2[4];
    private Rectangle _scissor;
    private PortraitView _view;

    // a shape drawn over at least this share of the view goes through the flat shader: the window library's own
    // samples a white texture for every pixel, which the software driver pays for; a smaller one stays in the
    // running batch (changing shaders costs a draw call each way)
    private const float FLAT_SHARE = 1f / 16f;

    private readonly FlatShader _flat;

    /// <summary>Large shapes through the flat shader (on by default; off to measure what it buys).</summary>
    public bool Flat { get; set; } = true;

    public UIRenderer(GameFont font, string contentRoot, IPictureTextures textures, FlatShader flat)
    {
        _flat = flat;
        _font = font;
        _art = new PictureArt(contentRoot);
        _textures = textures;
    }

    public void Draw(World world, PortraitView view)
    {
        _view = view;
        _scissor = new Rectangle(view.X, view.Y, view.Width, view.Height);
        _art.BeginFrame();
        _art.SetView(view.Width, view.Height);
        var canvases = world.UI.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].CollectDrawList(_items);
            for (int i = 0; i < _items.Count; i++)
            {
                DrawItem(_items[i]);
            }
        }
        _items.Clear();
        SetScissor(new Rectangle(view.X, view.Y, view.Width, view.Height));
    }

    private void DrawItem(in UIDrawItem item)
    {
        if (item.Alpha <= 0f)
        {
            return;
        }
        var components = item.Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage image when image.IsActiveAndEnabled:
                    DrawImage(item, image);
                    break;
                case Label label when label.IsActiveAndEnabled:
                    DrawLabel(item, label);
                    break;
            }
        }
    }

    // ---------- pictures ----------

    private void DrawImage(in UIDrawItem item, UIImage image)
    {
        var picture = image.Picture;
        // a live preview or an icon: looked up (an icon made on its first use) before anything is clipped or turned
        Texture2D own = default;
        if (picture is not null && _textures.TryGet(picture, out own, out bool madeNow) && madeNow)
        {
            _scissor = default;
        }
        if (picture is { IsRenderTarget: true } && own.Id == 0)
        {
            // its camera has not drawn it (yet): nothing to show
            return;
        }
        var tint = picture?.Tint ?? EColor.White;
        var c = image.Color;
        var colour = new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * item.Alpha);
        if (colour.A <= 0.004f)
        {
            return;
        }
        if (image.GreyOut > 0f)
        {
            float grey = colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f;
            colour = EColor.Lerp(colour, new EColor(grey, grey, grey, colour.A), image.GreyOut);
        }
        var rect = image.FilledRect(item.LocalRect);
        if (rect.IsEmpty)
        {
            return;
        }
        if (!ScreenCorners(rect, item.LocalToScreen, out var bounds, out bool axisAligned))
        {
            return;
        }
        if (!ClipTo(item.Clip, bounds))
        {
            return;
        }
        var rc = DrawSpace.Colour(colour);
        if (axisAligned)
        {
            DrawPicture(item, image, picture, own, bounds, rc, fillable: true);
            return;
        }
        // a turned element (a spinning wheel, a swinging needle) is drawn upright about its centre, then turned
        var centre = (_corners[0] + _corners[2]) * 0.5f;
        var across = _corners[3] - _corners[0];
        float width = across.Length();
        float height = (_corners[1] - _corners[0]).Length();
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(MathF.Atan2(across.Y, across.X) * MathUtil.Rad2Deg, 0f, 0f, 1f);
        DrawPicture(item, image, picture, own, new Rectangle(-width * 0.5f, -height * 0.5f, width, height), rc, fillable: false);
        Rlgl.PopMatrix();
    }

    private void DrawPicture(in UIDrawItem item, UIImage image, Picture? picture, Texture2D own, Rectangle bounds, RColor rc, bool fillable)
    {
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            DrawRadial(image, bounds, rc);
            return;
        }
        if (own.Id != 0)
        {
            // a render texture holds its rows bottom first: read it upside down
            var dst = image.PreserveAspect ? Fit(bounds, own.Width / (float)Math.Max(1, own.Height)) : bounds;
            Raylib.DrawTexturePro(own, new Rectangle(0, 0, own.Width, -own.Height), dst, Vector2.Zero, 0f, rc);
            return;
        }
        if (picture is { Pixels: not null } || _art.HasFile(picture))
        {
            var texture = _art.TextureOf(picture!);
            if (texture.Id != 0)
            {
                var dst = bounds;
                var src = new Rectangle(0, 0, texture.Width, texture.Height);
                if (image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
                {
                    dst = Fit(bounds, texture.Width / (float)texture.Height);
                }
                else if (fillable)
                {
                    // a horizontal or vertical fill shows the matching part of the picture
                    var full = ScreenBoundsOf(item.LocalRect, item.LocalToScreen);
                    src = new Rectangle(
                        (bounds.X - full.X) / full.Width * texture.Width,
                        (bounds.Y - full.Y) / full.Height * texture.Height,
                        bounds.Width / full.Width * texture.Width,
                        bounds.Height / full.Height * texture.Height);
                }
                Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, rc);
                return;
            }
        }
        bool flat = Flat && bounds.Width * bounds.Height >= _view.Width * _view.Height * FLAT_SHARE;
        if (flat)
        {
            Raylib.BeginShaderMode(_flat.Shader);
        }
        _art.Draw(picture?.Name, bounds, rc, image.PreserveAspect);
        if (flat)
        {
            Raylib.EndShaderMode();
        }
    }

    private static Rectangle Fit(Rectangle box, float aspect)
    {
        float w = box.Width;
        float h = w / aspect;
        if (h > box.Height)
        {
            h = box.Height;
            w = h * aspect;
        }
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    private Rectangle ScreenBoundsOf(UIRect rect, in Matrix3x2 toScreen)
    {
        ScreenCorners(rect, toScreen, out var bounds, out _);
        return bounds;
    }

    // The four corners in window pixels (bottom left, top left, top right, bottom right of the element).
    private bool ScreenCorners(UIRect rect, in Matrix3x2 toScreen, out Rectangle bounds, out bool axisAligned)
    {
        var offset = new Vector2(_view.X, _view.Y);
        _corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), toScreen) + offset;
        _corners[1] = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), toScreen) + offset;
        _corners[2] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), toScreen) + offset;
        _corners[3] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), toScreen) + offset;
        var min = Vector2.Min(Vector2.Min(_corners[0], _corners[1]), Vector2.Min(_corners[2], _corners[3]));
        var max = Vector2.Max(Vector2.Max(_corners[0], _corners[1]), Vector2.Max(_corners[2], _corners[3]));
        bounds = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        axisAligned = MathF.Abs(toScreen.M12) < 1e-4f && MathF.Abs(toScreen.M21) < 1e-4f;
        return bounds.Width > 0.25f && bounds.Height > 0.25f;
    }

    // A pie from the fill origin, sweeping clockwise on screen (or not), inside the ellipse of the rectangle.
    private static void DrawRadial(UIImage image, Rectangle bounds, RColor colour)
    {
        float amount = image.FillAmount;
        if (amount <= 0f)
        {
            return;
        }
        // screen angles, y down: bottom, right, top, left
        float start = (image.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = 360f * amount * (image.FillClockwise ? 1f : -1f);
        var centre = new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f);
        var radius = new Vector2(bounds.Width * 0.5f, bounds.Height * 0.5f);
        int steps = Math.Max(3, (int)(48 * amount));
        var previous = centre + radius * Direction(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = centre + radius * Direction(start + sweep * i / steps);
            // raylib wants counter-clockwise corners on screen
            if (sweep > 0f)
            {
                Raylib.DrawTriangle(centre, next, previous, colour);
            }
            else
            {
                Raylib.DrawTriangle(centre, previous, next, colour);
            }
            previous = next;
        }
    }

    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    // ---------- texts ----------

    private void DrawLabel(in UIDrawItem item, Label label)
    {
        if (label.Chars.IsEmpty)
        {
            return;
        }
        var c = label.Color;
        var colour = DrawSpace.Colour(c with { A = c.A * item.Alpha });
        if (colour.A == 0)
        {
            return;
        }
        var layout = label.Layout;
        var m = item.LocalToScreen;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float size = layout.FontSize * scale;
        if (size < 2f)
        {
            return;
        }
        var rect = item.LocalRect;
        var offset = new Vector2(_view.X, _view.Y);
        var topLeft = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m) + offset;
        // a turned text is written level from its corner, then turned with its element
        // (a half turn leaves no sine to see, but writes from the other corner just the same)
        bool turned = MathF.Abs(m.M12) > 1e-4f * scale || m.M11 < 0f;
        var clip = item.Clip;
        if (layout.Clipped)
        {
            var own = ScreenBoundsOf(rect, m);
            clip = clip.Intersect(new UIRect(own.X - _view.X, own.Y - _view.Y, own.Width, own.Height));
        }
        // text may overflow its rectangle: only a clipped label is skipped when its rectangle is out of sight
        var box = layout.Clipped ? ScreenBoundsOf(rect, m) : new Rectangle(_view.X + clip.X, _view.Y + clip.Y, clip.Width, clip.Height);
        if (!ClipTo(clip, box))
        {
            return;
        }
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(topLeft.X, topLeft.Y, 0f);
            Rlgl.Rotatef(MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg, 0f, 0f, 1f);
            topLeft = Vector2.Zero;
        }
        bool outline = label.OutlineWidth > 0f;
        var outlineColour = DrawSpace.Colour(label.OutlineColor with { A = label.OutlineColor.A * c.A * item.Alpha });
        for (int pass = outline ? 0 : 1; pass < 2; pass++)
        {
            var lines = layout.Lines;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                var at = topLeft + new Vector2(line.X * scale, line.Y * scale);
                var text = label.Chars.Slice(line.Start, line.Length);
                foreach (var run in TextTokens.Runs(text))
                {
                    if (run.IsIcon)
                    {
                        if (pass == 1)
                        {
                            Icons.Draw(run.SpriteIndex, new Rectangle(at.X, at.Y + size * (GameFont.LINE_SPACING - 1f) * 0.5f, size * TextTokens.IconScale, size), colour, _font);
                        }
                        at.X += size * TextTokens.IconScale;
                    }
                    else
                    {
                        at.X += _font.Draw(text.Slice(run.Start, run.Length), at, size, pass == 0 ? outlineColour : colour, outline: pass == 0);
                    }
                }
                if (i == lines.Count - 1 && layout.EndsWithEllipsis)
                {
                    _font.Draw(TextLayout.EllipsisText, at, size, pass == 0 ? outlineColour : colour, outline: pass == 0);
                }
            }
        }
        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    // ---------- clipping ----------

    // Scissors to the element's clip (in view pixels); false when nothing drawn would show.
    private bool ClipTo(UIRect clip, Rectangle drawn)
    {
        var window = new Rectangle(_view.X + clip.X, _view.Y + clip.Y, clip.Width, clip.Height);
        if (window.Width <= 0f || window.Height <= 0f
            || drawn.X + drawn.Width < window.X || drawn.Y + drawn.Height < window.Y
            || drawn.X > window.X + window.Width || drawn.Y > window.Y + window.Height)
        {
            return false;
        }
        SetScissor(window);
        return true;
    }

    private void SetScissor(Rectangle r)
    {
        if (r.X == _scissor.X && r.Y == _scissor.Y && r.Width == _scissor.Width && r.Height == _scissor.Height)
        {
            return;
        }
        _scissor = r;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Dispose() => _art.Dispose();
}
