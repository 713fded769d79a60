/*
 * Builds three roadside layouts out of plain coloured shapes and registers them under a shared
 * path followed by a number. Each builder makes an inactive root and places its shapes around that
 * root's origin, with x running across the road and z along it. Positions, sizes and colours come
 * from fixed tables and loop indexes, with no random choice, so a layout comes out the same on
 * every build. The shapes carry no trigger volumes.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The three roadside sceneries ("Prefabs/Environment/1" to "3"), each dressing both sides of one segment
/// (about 40 units of road, centred on the segment's scenery slot): 1 woods and rocks, 2 farmland with
/// fences, bushes and hay, 3 a village of houses and lamps.
/// </summary>
internal static class SceneryTemplates
{
    /// <summary>
    /// Matches the numbers 1 to 3 registered below; a further scenery needs both a new registration
    /// and a higher count.
    /// </summary>
    public const int COUNT = 3;

    /// <summary>Half the stretch of road a scenery dresses.</summary>
    public const float HALF_LENGTH = 20f;

    // nothing of the scenery comes closer to the road's middle than this
    private const float NEAR = RoadFile.ROAD_HALF_WIDTH + 1.5f;

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(GameConstants.PATH_ENVIRONMENT + "1", Woods);
        resources.RegisterTemplate(GameConstants.PATH_ENVIRONMENT + "2", Farmland);
        resources.RegisterTemplate(GameConstants.PATH_ENVIRONMENT + "3", Village);
    }

    /// <summary>
    /// Builds upward from the ground in proportions of height, with the crown overlapping the trunk
    /// so that no gap shows. At height 4 the trunk spans 0 to 2, a pine's cone 1.2 to 4 and a round
    /// crown 1.7 to 3.9.
    /// </summary>
    private static void Tree(World world, Node root, float x, float z, float height, bool pine)
    {
        var trunk = Color.Rgb(110, 74, 44);
        RoadParts.Shape(world, root, "Trunk", MeshShape.Cylinder, new Vector3(x, height * 0.25f, z), new Vector3(0.35f, height * 0.5f, 0.35f), trunk);
        if (pine)
        {
            RoadParts.Shape(world, root, "Crown", MeshShape.Cone, new Vector3(x, height * 0.65f, z), new Vector3(height * 0.45f, height * 0.7f, height * 0.45f), Color.Rgb(34, 110, 58));
        }
        else
        {
            RoadParts.Shape(world, root, "Crown", MeshShape.Sphere, new Vector3(x, height * 0.7f, z), new Vector3(height * 0.55f), Color.Rgb(70, 156, 60));
        }
    }

    /// <summary>
    /// The centre is lower than half the rock's height, which sinks its base slightly: a size of
    /// 1.2 reaches 0.06 below zero.
    /// </summary>
    private static void Rock(World world, Node root, float x, float z, float size) =>
        RoadParts.Shape(world, root, "Rock", MeshShape.Sphere, new Vector3(x, size * 0.3f, z), new Vector3(size, size * 0.7f, size * 0.85f), Color.Rgb(128, 126, 132));

    private static Node Woods(World world)
    {
        var root = world.CreateNode("Woods", null, active: false);
        float[] zs = [-18f, -11f, -5f, 2f, 8f, 14f, 19f];
        for (int i = 0; i < zs.Length; i++)
        {
            // Each row puts one tree near the road and a second, set further back and 2.5 further
            // along, on the opposite side; the near side alternates. Row 0 gives a pine 3.5 high
            // at NEAR + 1 and a round tree 6 high at -(NEAR + 4).
            float side = i % 2 == 0 ? 1f : -1f;
            Tree(world, root, side * (NEAR + 1f + i % 3), zs[i], 3.5f + i % 3, i % 3 == 0);
            Tree(world, root, -side * (NEAR + 3f + (i + 1) % 3), zs[i] + 2.5f, 4f + (i + 2) % 3, i % 2 == 1);
        }
        Rock(world, root, NEAR + 0.5f, -8f, 1.2f);
        Rock(world, root, -NEAR - 0.8f, 11f, 1.5f);
        Rock(world, root, NEAR + 2.5f, 16f, 0.9f);
        return root;
    }

    private static Node Farmland(World world)
    {
        var root = world.CreateNode("Farmland", null, active: false);
        var wood = Color.Rgb(168, 120, 72);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * NEAR;
            RoadParts.Shape(world, root, "Rail", MeshShape.Box, new Vector3(x, 0.9f, 0f), new Vector3(0.12f, 0.14f, HALF_LENGTH * 2f), wood);
            RoadParts.Shape(world, root, "Rail", MeshShape.Box, new Vector3(x, 0.5f, 0f), new Vector3(0.12f, 0.14f, HALF_LENGTH * 2f), wood);
            // Eleven posts from -20 to 20. The bounds and the step are whole numbers, which floats
            // hold exactly, so the last post is not lost to rounding.
            for (float z = -HALF_LENGTH; z <= HALF_LENGTH; z += 4f)
            {
                RoadParts.Shape(world, root, "Post", MeshShape.Box, new Vector3(x, 0.55f, z), new Vector3(0.2f, 1.1f, 0.2f), wood);
            }
            for (int i = 0; i < 4; i++)
            {
                // The remainder is taken before the multiplication, so bushes alternate between 2
                // and 5 beyond the fence, at z -15, -5, 5 and 15.
                RoadParts.Shape(world, root, "Bush", MeshShape.Sphere, new Vector3(side * (NEAR + 2f + i % 2 * 3f), 0.5f, -15f + i * 10f),
                    new Vector3(1.6f, 1.1f, 1.4f), Color.Rgb(60, 140, 56));
            }
        }
        var hay = Color.Rgb(226, 190, 90);
        foreach (var (x, z) in new[] { (NEAR + 4f, -6f), (NEAR + 6f, -4f), (-NEAR - 5f, 9f) })
        {
            var bale = RoadParts.Shape(world, root, "Hay", MeshShape.Cylinder, new Vector3(x, 0.7f, z), new Vector3(1.4f, 1.6f, 1.4f), hay);
            // Lays the upright cylinder on its side with its axis across the road. The centre
            // height of 0.7 is half the 1.4 diameter, so the bale rests on the ground.
            bale.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        return root;
    }

    private static Node Village(World world)
    {
        var root = world.CreateNode("Village", null, active: false);
        Color[] walls = [Color.Rgb(236, 224, 196), Color.Rgb(206, 220, 236), Color.Rgb(240, 206, 190)];
        Color[] roofs = [Color.Rgb(170, 60, 50), Color.Rgb(70, 90, 140), Color.Rgb(90, 110, 70)];
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -15f + i * 10f;
            float w = 4f + i % 2;
            float h = 3f + i % 3;
            // Adding half the width keeps the wall facing the road at NEAR + 1, whether the house
            // is 4 or 5 wide.
            float x = side * (NEAR + 1f + w * 0.5f);
            RoadParts.Shape(world, root, "House", MeshShape.Box, new Vector3(x, h * 0.5f, z), new Vector3(w, h, 5f), walls[i % 3]);
            // The cone is 2 high and centred 1 above the walls, so its base sits on their top
            // edge.
            RoadParts.Shape(world, root, "Roof", MeshShape.Cone, new Vector3(x, h + 1f, z), new Vector3(w * 1.2f, 2f, 5.5f), roofs[i % 3]);
            // Subtracting along side moves the door to the wall facing the road; the extra 0.02
            // keeps its face in front of the wall.
            RoadParts.Shape(world, root, "Door", MeshShape.Box, new Vector3(x - side * (w * 0.5f + 0.02f), 0.9f, z), new Vector3(0.05f, 1.8f, 1f), Color.Rgb(100, 66, 40));
        }
        for (float z = -HALF_LENGTH + 5f; z < HALF_LENGTH; z += 10f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Lamps stand nearer the road than NEAR, 0.8 past its edge instead of 1.5, in
                // pairs at z -15, -5, 5 and 15.
                float x = side * (RoadFile.ROAD_HALF_WIDTH + 0.8f);
                RoadParts.Shape(world, root, "Lamp", MeshShape.Cylinder, new Vector3(x, 1.6f, z), new Vector3(0.14f, 3.2f, 0.14f), Color.Rgb(50, 50, 56));
                RoadParts.Shape(world, root, "Light", MeshShape.Sphere, new Vector3(x, 3.3f, z), new Vector3(0.4f), Color.Rgb(255, 236, 150));
            }
        }
        return root;
    }
}
