/*
 * Builds gun models out of coloured primitive shapes, one child node per shape. Register gives the
 * resource library one factory per entry of Models; when a factory runs, it creates an inactive
 * root and passes it to the gun's builder method, which fills it through Part and, for four of the
 * five guns, the shared Grip. The position in Models is the gun's id in both the resource path and
 * the root's name. Part positions are local to the root, with the receiver or frame centred on its
 * origin.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using static Marchline.Game.ModelParts;

namespace Marchline.Game;

/// <summary>The gun models "Prefabs/Gun/&lt;id&gt;", one per entry of the gun catalogue, shown in the shop (+z is the muzzle).</summary>
internal static class GunTemplates
{
    private static readonly Color Metal = Color.Rgb(60, 62, 70);
    private static readonly Color Wood = Color.Rgb(130, 84, 48);

    /// <summary>
    /// The index is the gun's id: moving an entry gives its model to another id, so new guns belong
    /// at the end.
    /// </summary>
    private static readonly Action<World, Node>[] Models = [ServiceRifle, ScatterGun, Marksman, Repeater, HandCannon];

    public static int Count => Models.Length;

    public static void Register(ResourceLibrary resources)
    {
        for (int i = 0; i < Models.Length; i++)
        {
            // A for loop has one i for its whole run, so the factory must capture copies made
            // inside the body. Capturing i itself would leave every factory seeing 5, the value
            // after the loop, and Models[i] would be out of range.
            var model = Models[i];
            int id = i;
            resources.RegisterTemplate(GameConstants.PATH_PREFAB_GUN + i.ToString(CultureInfo.InvariantCulture), w =>
            {
                var root = w.CreateNode("Gun" + id.ToString(CultureInfo.InvariantCulture), null, active: false);
                model(w, root);
                return root;
            });
        }
    }

    private static void Grip(World w, Node m, Color color) =>
        Part(w, m, "Grip", MeshShape.Box, new Vector3(0f, -0.14f, -0.1f), new Vector3(0.08f, 0.22f, 0.1f), color, new Vector3(-15f, 0f, 0f));

    private static void ServiceRifle(World w, Node m)
    {
        Part(w, m, "Receiver", MeshShape.Box, Vector3.Zero, new Vector3(0.1f, 0.14f, 0.5f), Metal);
        // The cylinder's length is its y size, so a quarter turn about x lays it along z. Centred
        // at 0.45 with length 0.4 it runs from 0.25, the receiver's front face, to 0.65.
        Part(w, m, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.04f, 0.4f, 0.04f), Metal, new Vector3(90f, 0f, 0f));
        Part(w, m, "Stock", MeshShape.Box, new Vector3(0f, -0.03f, -0.4f), new Vector3(0.08f, 0.16f, 0.3f), Wood);
        Part(w, m, "Magazine", MeshShape.Box, new Vector3(0f, -0.15f, 0.08f), new Vector3(0.06f, 0.2f, 0.1f), Metal, new Vector3(10f, 0f, 0f));
        Grip(w, m, Wood);
    }

    private static void ScatterGun(World w, Node m)
    {
        var red = Color.Rgb(170, 40, 36);
        Part(w, m, "Receiver", MeshShape.Box, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.36f), red);
        Part(w, m, "BarrelLeft", MeshShape.Cylinder, new Vector3(-0.04f, 0.03f, 0.36f), new Vector3(0.07f, 0.38f, 0.07f), Metal, new Vector3(90f, 0f, 0f));
        Part(w, m, "BarrelRight", MeshShape.Cylinder, new Vector3(0.04f, 0.03f, 0.36f), new Vector3(0.07f, 0.38f, 0.07f), Metal, new Vector3(90f, 0f, 0f));
        Part(w, m, "Pump", MeshShape.Box, new Vector3(0f, -0.06f, 0.3f), new Vector3(0.12f, 0.06f, 0.16f), Wood);
        Part(w, m, "Stock", MeshShape.Wedge, new Vector3(0f, -0.03f, -0.32f), new Vector3(0.1f, 0.18f, 0.3f), Wood, new Vector3(0f, 180f, 0f));
        Grip(w, m, Wood);
    }

    private static void Marksman(World w, Node m)
    {
        var olive = Color.Rgb(90, 100, 60);
        Part(w, m, "Receiver", MeshShape.Box, Vector3.Zero, new Vector3(0.09f, 0.12f, 0.56f), olive);
        Part(w, m, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0.62f), new Vector3(0.035f, 0.7f, 0.035f), Metal, new Vector3(90f, 0f, 0f));
        Part(w, m, "Scope", MeshShape.Cylinder, new Vector3(0f, 0.12f, 0.05f), new Vector3(0.06f, 0.34f, 0.06f), Metal, new Vector3(90f, 0f, 0f));
        // The scope is 0.34 long around z = 0.05, so its front end is at 0.22, where the lens
        // sits.
        Part(w, m, "Lens", MeshShape.Sphere, new Vector3(0f, 0.12f, 0.22f), new Vector3(0.055f), Color.Rgb(90, 200, 255));
        Part(w, m, "Stock", MeshShape.Box, new Vector3(0f, -0.02f, -0.44f), new Vector3(0.08f, 0.14f, 0.34f), olive);
        Part(w, m, "Bipod", MeshShape.Box, new Vector3(0f, -0.1f, 0.5f), new Vector3(0.14f, 0.16f, 0.02f), Metal);
        Grip(w, m, olive);
    }

    private static void Repeater(World w, Node m)
    {
        var blue = Color.Rgb(40, 70, 130);
        Part(w, m, "Receiver", MeshShape.Box, Vector3.Zero, new Vector3(0.12f, 0.16f, 0.44f), blue);
        Part(w, m, "Shroud", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0.4f), new Vector3(0.1f, 0.36f, 0.1f), Metal, new Vector3(90f, 0f, 0f));
        // Turned about z instead of x, the cylinder's axis lies across the gun: a drum 0.22 round
        // and 0.08 wide.
        Part(w, m, "Drum", MeshShape.Cylinder, new Vector3(0f, -0.16f, 0.06f), new Vector3(0.22f, 0.08f, 0.22f), Metal, new Vector3(0f, 0f, 90f));
        Part(w, m, "Handle", MeshShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.04f, 0.06f, 0.2f), Metal);
        Part(w, m, "Stock", MeshShape.Box, new Vector3(0f, -0.02f, -0.34f), new Vector3(0.06f, 0.12f, 0.24f), blue);
        Grip(w, m, Metal);
    }

    private static void HandCannon(World w, Node m)
    {
        var gold = Color.Rgb(210, 170, 60);
        Part(w, m, "Frame", MeshShape.Box, Vector3.Zero, new Vector3(0.14f, 0.16f, 0.3f), gold);
        Part(w, m, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0.28f), new Vector3(0.14f, 0.3f, 0.14f), Metal, new Vector3(90f, 0f, 0f));
        // The ring sits on the barrel's front end: 0.28 plus half of 0.3 is 0.43.
        Part(w, m, "Muzzle", MeshShape.Torus, new Vector3(0f, 0.03f, 0.43f), new Vector3(0.18f, 0.04f, 0.18f), gold, new Vector3(90f, 0f, 0f));
        Part(w, m, "Cylinder", MeshShape.Cylinder, new Vector3(0f, 0.02f, 0.02f), new Vector3(0.18f, 0.14f, 0.18f), Metal, new Vector3(90f, 0f, 0f));
        Part(w, m, "Hammer", MeshShape.Box, new Vector3(0f, 0.1f, -0.14f), new Vector3(0.04f, 0.08f, 0.04f), Metal);
        // Larger and tilted further than the shared Grip, so this gun builds its own.
        Part(w, m, "Grip", MeshShape.Box, new Vector3(0f, -0.16f, -0.12f), new Vector3(0.1f, 0.26f, 0.12f), Wood, new Vector3(-20f, 0f, 0f));
    }
}
