namespace Marchline.Engine;

/// <summary>
/// A picture by name: what the renderer draws for it is looked up by <see cref="Name"/>. A picture can also
/// carry pixels (a camera's snapshot), RGBA8 rows from the top.
/// </summary>
public sealed class Picture(string name)
{
    public string Name { get; } = name;

    public Color Tint { get; init; } = Color.White;

    public int Width { get; init; }

    public int Height { get; init; }

    public byte[]? Pixels { get; init; }

    public override string ToString() => Name;
}
