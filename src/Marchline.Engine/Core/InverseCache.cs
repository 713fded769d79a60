using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// The inverses of world matrices last asked for, kept while their nodes stay where they were: a node placed in world
/// space every frame (the crowd, a saw, a walker) asks for its still parent's inverse every frame.
/// </summary>
internal sealed class InverseCache
{
    // a power of two: a node's place is its id's low bits
    private const int SIZE = 16;

    private readonly Entry[] _entries = new Entry[SIZE];

    private struct Entry
    {
        public Node? Node;
        public int Version;
        public Matrix4x4 Inverse;
    }

    /// <summary>The inverse of <paramref name="node"/>'s world matrix as it is now (NaNs where it has none).</summary>
    public Matrix4x4 Of(Node node)
    {
        // brought up to date first: the version is only compared on a matrix that is
        ref readonly var m = ref node.WorldMatrix;
        ref var e = ref _entries[node.Id & (SIZE - 1)];
        if (!ReferenceEquals(e.Node, node) || e.Version != node.TransformVersion)
        {
            Matrix4x4.Invert(m, out e.Inverse);
            e.Node = node;
            e.Version = node.TransformVersion;
        }
        return e.Inverse;
    }
}
