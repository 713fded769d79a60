using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Small builders shared by the screen templates: rectangles, pictures, texts and press buttons.</summary>
internal static class UiParts
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>An empty element filling its parent.</summary>
    public static Node Stretch(World world, Node? parent, string name, bool active = true)
    {
        var node = world.CreateNode(name, parent, active);
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>An empty element of a fixed size at an anchor point of its parent.</summary>
    public static Node Rect(World world, Node? parent, string name, Vector2 anchor, Vector2 size, Vector2 position, bool active = true)
    {
        var node = world.CreateNode(name, parent, active);
        node.AddComponent<RectTransform>().Place(anchor, size, position);
        return node;
    }

    /// <summary>An empty element with its own anchors, pivot, size and position (bands along an edge, insets).</summary>
    public static Node Rect(World world, Node? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position,
        bool active = true)
    {
        var node = world.CreateNode(name, parent, active);
        node.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, size, position);
        return node;
    }

    /// <summary>
    /// A flat picture (the named <paramref name="picture"/> when given, which the renderer draws by its name);
    /// it takes touches only when <paramref name="target"/> is set.
    /// </summary>
    public static UIImage Image(World world, Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, bool target = false,
        string? picture = null) =>
        Picture(Rect(world, parent, name, anchor, size, position), color, target, picture);

    /// <summary>A picture filling its parent.</summary>
    public static UIImage Fill(World world, Node parent, string name, Color color, bool target, string? picture = null) =>
        Picture(Stretch(world, parent, name), color, target, picture);

    /// <summary>A picture on an element already placed.</summary>
    public static UIImage Picture(Node node, Color color, bool target = false, string? picture = null)
    {
        var image = node.AddComponent<UIImage>();
        if (picture is not null)
        {
            image.Picture = new Picture(picture);
        }
        image.Color = color;
        image.RaycastTarget = target;
        return image;
    }

    /// <summary>A text that lets touches through, outlined for legibility over the scene.</summary>
    public static Label Text(World world, Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize,
        Color? color = null, float outline = 0f) =>
        Words(Rect(world, parent, name, anchor, size, position), text, fontSize, color, outline);

    /// <summary>A text filling its parent.</summary>
    public static Label FillText(World world, Node parent, string name, string text, float fontSize, Color? color = null, float outline = 0f) =>
        Words(Stretch(world, parent, name), text, fontSize, color, outline);

    /// <summary>A text on an element already placed: one line, shrunk to fit down to half its size.</summary>
    public static Label Words(Node node, string text, float fontSize, Color? color = null, float outline = 0f)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Wrap = false;
        label.Overflow = TextOverflow.Shrink;
        label.MinFontSize = fontSize * 0.5f;
        label.OutlineWidth = outline;
        label.OutlineColor = Color.Rgb(20, 24, 40);
        return label;
    }

    /// <summary>
    /// A press button named <paramref name="name"/>: a coloured face that takes touches, with a squash and a
    /// click on release; its caption (if any) sits on top and lets touches through to the face.
    /// </summary>
    public static ButtonCustom Button(World world, Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        string? caption = null, float fontSize = 56f)
    {
        var face = Image(world, parent, name, anchor, size, position, color, target: true);
        // a darker lip along the bottom reads as a raised button
        Image(world, face.Node, "Lip", Bottom, new Vector2(size.X, 14f), new Vector2(0f, 7f), Shade(color, 0.7f));
        var button = face.Node.AddComponent<ButtonCustom>();
        if (caption is not null)
        {
            FillText(world, face.Node, "Caption", caption, fontSize, Color.White, 3f);
        }
        return button;
    }

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
