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

    /// <summary>A picture a camera draws into every frame (see <see cref="Camera.TargetPicture"/>); it has no pixels of its own.</summary>
    public bool IsRenderTarget { get; private init; }

    /// <summary>A picture for a live preview: a camera whose <see cref="Camera.TargetPicture"/> it is draws into it every frame.</summary>
    public static Picture RenderTarget(string name, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Picture(name) { Width = width, Height = height, IsRenderTarget = true };
    }

    public override string ToString() => Name;
}
