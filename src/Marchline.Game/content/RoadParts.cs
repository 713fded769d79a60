using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Small builders shared by the road's templates: shapes on child nodes and trigger volumes.</summary>
internal static class RoadParts
{
    /// <summary>A child node at <paramref name="position"/> that draws one shape.</summary>
    public static MeshRenderer Shape(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color)
    {
        var node = world.CreateNode(name, position, parent);
        var r = node.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>A child node holding a box trigger volume with <paramref name="tag"/>.</summary>
    public static Node BoxVolume(World world, Node parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var node = world.CreateNode(name, parent);
        node.Tag = tag;
        var v = node.AddComponent<TriggerVolume>();
        v.Shape = TriggerShape.Box;
        v.Center = center;
        v.Size = size;
        return node;
    }

    /// <summary>A child node holding an upright capsule trigger volume with <paramref name="tag"/>.</summary>
    public static Node CapsuleVolume(World world, Node parent, string name, string tag, Vector3 center, float radius, float height)
    {
        var node = world.CreateNode(name, parent);
        node.Tag = tag;
        var v = node.AddComponent<TriggerVolume>();
        v.Shape = TriggerShape.Capsule;
        v.Center = center;
        v.Radius = radius;
        v.Height = height;
        return node;
    }

    /// <summary>A child node holding a sphere trigger volume with <paramref name="tag"/>.</summary>
    public static Node SphereVolume(World world, Node parent, string name, string tag, Vector3 center, float radius)
    {
        var node = world.CreateNode(name, parent);
        node.Tag = tag;
        var v = node.AddComponent<TriggerVolume>();
        v.Shape = TriggerShape.Sphere;
        v.Center = center;
        v.Radius = radius;
        return node;
    }
}
