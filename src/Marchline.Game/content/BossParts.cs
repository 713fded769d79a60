using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Small builders for the boss, drone and gun models: one shape per child node.</summary>
internal static class BossParts
{
    /// <summary>A child node at <paramref name="position"/> drawing one shape, turned by <paramref name="euler"/> degrees.</summary>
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

    /// <summary>A part that glows in its own colour (eyes, cores, muzzles).</summary>
    public static MeshRenderer Glow(World world, Node parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color)
    {
        var r = Part(world, parent, name, shape, position, size, color);
        r.EmissionColor = Color.White;
        r.Emission = 0.35f;
        return r;
    }

    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
