namespace Marchline.Engine;

/// <summary>A named surface look: a base colour and, for skies, a second colour for the gradient.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; init; } = color;

    /// <summary>Bottom colour of a sky gradient; the top is <see cref="Color"/>.</summary>
    public Color SecondaryColor { get; init; } = color;

    public override string ToString() => Name;
}
