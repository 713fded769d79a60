namespace Marchline.Engine;

/// <summary>
/// A template that builds a node tree on demand (what content files and code-built factories register
/// under a resource path). Templates are shared and never changed; callers make instances from them.
/// </summary>
public sealed class Template
{
    private readonly Func<World, Node> _build;

    public Template(string path, Func<World, Node> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>
    /// Builds a fresh instance under <paramref name="parent"/> (or at the root), keeping the template's local
    /// placement. Builders may return their root inactive so components wake with their set-up done;
    /// the instance is activated here.
    /// </summary>
    public Node Instantiate(World world, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var node = _build(world);
        if (parent is not null)
        {
            node.SetParent(parent, worldPositionStays: false);
        }
        node.SetActive(true);
        return node;
    }

    public override string ToString() => Path;
}
