using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// What a UI picture looks like. A picture that carries pixels (a camera's snapshot) is uploaded as a
/// texture; a name with a file under "Pictures/" in the content folder is that PNG; any other name is drawn
/// from shapes by what the name says (coin, diamond, ad badge, circle, arrow, fill), and a panel or button,
/// named or not, as a rectangle with soft corners in the element's colour.
/// </summary>
internal sealed class PictureArt : IDisposable
{
    public const string FOLDER = "Pictures";

    private const int KEEP_FRAMES = 600;

    private readonly string _root;
    private readonly Dictionary<string, Texture2D> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, (Texture2D Texture, int Frame)> _snapshots = [];
    private readonly List<Picture> _stale = [];
    private int _frame;

    public PictureArt(string contentRoot) => _root = Path.Combine(contentRoot, FOLDER);

    public void BeginFrame()
    {
        _frame++;
        if ((_frame & 127) != 0 || _snapshots.Count == 0)
        {
            return;
        }
        _stale.Clear();
        foreach (var (picture, entry) in _snapshots)
        {
            if (_frame - entry.Frame > KEEP_FRAMES)
            {
                _stale.Add(picture);
            }
        }
        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_snapshots[picture].Texture);
            _snapshots.Remove(picture);
        }
    }

    /// <summary>A file for the picture's name exists (looked up once per name).</summary>
    public bool HasFile(Picture? picture) => picture is not null && FileTexture(picture.Name).Id != 0;

    public Texture2D TextureOf(Picture picture)
    {
        if (picture.Pixels is null)
        {
            return FileTexture(picture.Name);
        }
        if (_snapshots.TryGetValue(picture, out var entry))
        {
            _snapshots[picture] = (entry.Texture, _frame);
            return entry.Texture;
        }
        var texture = Upload(picture);
        _snapshots[picture] = (texture, _frame);
        return texture;
    }

    private static unsafe Texture2D Upload(Picture picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Pixels!.Length < picture.Width * picture.Height * 4)
        {
            return default;
        }
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private Texture2D FileTexture(string name)
    {
        if (_files.TryGetValue(name, out var texture))
        {
            return texture;
        }
        texture = default;
        // names are content's own, but a name must never reach outside the pictures folder
        if (name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains("..", StringComparison.Ordinal) && name.IndexOf('\0') < 0)
        {
            string path = Path.Combine(_root, name + ".png");
            if (File.Exists(path))
            {
                texture = Raylib.LoadTexture(path);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
        }
        _files[name] = texture;
        return texture;
    }

    /// <summary>Draws a picture that has no pixels of its own from shapes.</summary>
    public void Draw(string? name, Rectangle box, RColor colour, bool preserveAspect)
    {
        if (string.IsNullOrEmpty(name))
        {
            // a plain element: panels and buttons get soft corners, screen-wide fills stay square
            if (box.Width >= _viewWidth * 0.9f || box.Height >= _viewHeight * 0.9f)
            {
                Raylib.DrawRectangleRec(box, colour);
            }
            else
            {
                Rounded(box, colour);
            }
            return;
        }
        var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        float r = MathF.Min(box.Width, box.Height) * 0.5f;
        if (Has(name, "coin") || Has(name, "gold"))
        {
            Icons.Coin(c, r, colour.A);
        }
        else if (Has(name, "diamond") || Has(name, "gem"))
        {
            Icons.Diamond(c, r, colour.A);
        }
        else if (Has(name, "ads") || Has(name, "video"))
        {
            Icons.Ads(c, r, colour.A);
        }
        else if (Has(name, "circle") || Has(name, "round") || Has(name, "dot") || Has(name, "knob") || Has(name, "wheel"))
        {
            if (preserveAspect)
            {
                Raylib.DrawCircleV(c, r, colour);
            }
            else
            {
                Raylib.DrawEllipse((int)c.X, (int)c.Y, box.Width * 0.5f, box.Height * 0.5f, colour);
            }
        }
        else if (Has(name, "needle") || Has(name, "arrow") || Has(name, "pointer"))
        {
            Raylib.DrawTriangle(new Vector2(c.X, box.Y), new Vector2(box.X, box.Y + box.Height), new Vector2(box.X + box.Width, box.Y + box.Height), colour);
        }
        else if (Has(name, "fill") || Has(name, "white") || Has(name, "solid") || Has(name, "overlay") || Has(name, "dim")
            || Has(name, "background") || Has(name, "line"))
        {
            Raylib.DrawRectangleRec(box, colour);
        }
        else
        {
            Rounded(box, colour);
        }
    }

    private void Rounded(Rectangle box, RColor colour)
    {
        float shorter = MathF.Min(box.Width, box.Height);
        float radius = MathF.Min(_viewHeight * 0.012f, shorter * 0.22f);
        if (radius < 1.5f)
        {
            Raylib.DrawRectangleRec(box, colour);
            return;
        }
        Raylib.DrawRectangleRounded(box, Math.Min(1f, 2f * radius / shorter), 5, colour);
    }

    private float _viewWidth = 540f;
    private float _viewHeight = 960f;

    /// <summary>The view the next pictures are drawn in (panels' corners follow its size).</summary>
    public void SetView(int width, int height)
    {
        _viewWidth = width;
        _viewHeight = height;
    }

    private static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        foreach (var t in _files.Values)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
        foreach (var (t, _) in _snapshots.Values)
        {
            Raylib.UnloadTexture(t);
        }
        _files.Clear();
        _snapshots.Clear();
    }
}
