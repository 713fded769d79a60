using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Small builders for the game's models: one shape per child node.</summary>
internal static class ModelParts
{
    public static MeshRenderer Part(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color,
        Vector3 euler = default)
    {
        var node = world.CreateNode(name, position, parent);
        if (euler != Vector3.Zero)
        {
            node.LocalRotation = MathUtil.FromEuler(euler);
        }
        var r = node.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>A part that glows in its own colour (visors, muzzles, tracers).</summary>
    public static MeshRenderer Glow(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color,
        float emission = 0.5f)
    {
        var r = Part(world, parent, name, shape, position, size, color);
        r.EmissionColor = Color.White;
        r.Emission = emission;
        return r;
    }

    /// <summary>A part with a softer glow (the eyes and cores of bosses and drones, gun muzzles).</summary>
    public static MeshRenderer SoftGlow(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color) =>
        Glow(world, parent, name, shape, position, size, color, 0.35f);
}
