/*
 * Register binds the numbered house paths to four builder methods. Each builder calls Root first,
 * which makes an inactive node already carrying the finish trigger and its controller, and then
 * adds coloured shapes with RoadParts, Door and Window. All houses share one layout rule: the
 * front wall lies at z = 0, the building extends towards positive z and the ground is y = 0. Door
 * and Window rely on that plane, so a house with its front elsewhere would lose them inside or
 * ahead of its wall.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The four finish houses ("Prefabs/FinalHouse/0" to "3"): a cottage, a barn, a keep and a glass house. Each
/// carries the finish trigger ("FinishHouse") across the road in front of its door.
/// </summary>
internal static class FinishHouseTemplates
{
    /// <summary>
    /// Must equal the number of suffixes registered below, which run from "0" to "3" without a gap.
    /// </summary>
    public const int COUNT = 4;

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + "0", Cottage);
        resources.RegisterTemplate(GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + "1", Barn);
        resources.RegisterTemplate(GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + "2", Keep);
        resources.RegisterTemplate(GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + "3", GlassHouse);
    }

    private static Node Root(World world, string name)
    {
        var root = world.CreateNode(name, null, active: false);
        // the house's front is at z = 0; the trigger stands just before it, across the whole road
        var trigger = RoadParts.BoxVolume(world, root, "Trigger", ColliderTag.FINISH_HOUSE, new Vector3(0f, 2f, -0.5f),
            new Vector3(RoadFile.ROAD_HALF_WIDTH * 2f, 4f, 1f));
        // The controller sits with the trigger volume, not on the house root.
        trigger.AddComponent<FinishHouseController>();
        return root;
    }

    /// <summary>
    /// Centring at half the height puts the foot of the door on the ground for any height. The box
    /// spans z -0.09 to 0.01, so it stands out from the wall and its faces never coincide with the
    /// wall's, which would flicker.
    /// </summary>
    private static void Door(World world, Node root, Color color, float height = 2.4f) =>
        RoadParts.Shape(world, root, "Door", MeshShape.Box, new Vector3(0f, height * 0.5f, -0.04f), new Vector3(1.6f, height, 0.1f), color);

    /// <summary>
    /// Here x and y give the centre of the pane; its depth matches the door's for the same reason.
    /// </summary>
    private static void Window(World world, Node root, float x, float y, Color color) =>
        RoadParts.Shape(world, root, "Window", MeshShape.Box, new Vector3(x, y, -0.04f), new Vector3(0.9f, 0.9f, 0.1f), color);

    private static Node Cottage(World world)
    {
        var root = Root(world, "Cottage");
        var wall = Color.Rgb(246, 232, 200);
        RoadParts.Shape(world, root, "Walls", MeshShape.Box, new Vector3(0f, 2f, 3f), new Vector3(8f, 4f, 6f), wall);
        var roof = RoadParts.Shape(world, root, "Roof", MeshShape.Wedge, new Vector3(0f, 5.2f, 1.5f), new Vector3(8.6f, 2.4f, 3.2f), Color.Rgb(190, 60, 45));
        // The half turn makes the front wedge slope the opposite way to the back one, so the two
        // meet in a ridge. They span z -0.1 to 3.1 and 2.9 to 6.1, overlapping at the middle and
        // overhanging the walls by 0.1.
        roof.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        RoadParts.Shape(world, root, "RoofBack", MeshShape.Wedge, new Vector3(0f, 5.2f, 4.5f), new Vector3(8.6f, 2.4f, 3.2f), Color.Rgb(190, 60, 45));
        RoadParts.Shape(world, root, "Chimney", MeshShape.Box, new Vector3(2.6f, 6.2f, 3.5f), new Vector3(0.7f, 1.8f, 0.7f), Color.Rgb(140, 70, 60));
        Door(world, root, Color.Rgb(120, 72, 40));
        Window(world, root, -2.6f, 2.4f, Color.Rgb(150, 200, 240));
        Window(world, root, 2.6f, 2.4f, Color.Rgb(150, 200, 240));
        return root;
    }

    private static Node Barn(World world)
    {
        var root = Root(world, "Barn");
        var red = Color.Rgb(176, 40, 36);
        var trim = Color.Rgb(245, 245, 240);
        RoadParts.Shape(world, root, "Walls", MeshShape.Box, new Vector3(0f, 2.5f, 4f), new Vector3(9f, 5f, 8f), red);
        RoadParts.Shape(world, root, "Roof", MeshShape.Box, new Vector3(0f, 5.6f, 4f), new Vector3(9.4f, 0.6f, 8.4f), Color.Rgb(70, 70, 76));
        RoadParts.Shape(world, root, "Loft", MeshShape.Box, new Vector3(0f, 4f, -0.04f), new Vector3(1.6f, 1.2f, 0.1f), trim);
        Door(world, root, trim, 3.2f);
        // Centred on the 3.2 high door and set further forward, its front at z -0.125 against the
        // door's -0.09, so the bar stays visible.
        RoadParts.Shape(world, root, "Cross", MeshShape.Box, new Vector3(0f, 1.6f, -0.1f), new Vector3(1.7f, 0.2f, 0.05f), red);
        RoadParts.Shape(world, root, "Silo", MeshShape.Cylinder, new Vector3(6.2f, 3.5f, 5f), new Vector3(2.4f, 7f, 2.4f), Color.Rgb(200, 200, 206));
        // Centred on the silo's top at y = 7, so only the upper half shows, as a dome.
        RoadParts.Shape(world, root, "SiloTop", MeshShape.Sphere, new Vector3(6.2f, 7f, 5f), new Vector3(2.4f, 1.4f, 2.4f), Color.Rgb(120, 120, 130));
        return root;
    }

    private static Node Keep(World world)
    {
        var root = Root(world, "Keep");
        var stone = Color.Rgb(150, 150, 160);
        RoadParts.Shape(world, root, "Walls", MeshShape.Box, new Vector3(0f, 3f, 3.5f), new Vector3(8f, 6f, 7f), stone);
        for (int i = 0; i < 5; i++)
        {
            // Centres run -3.6, -1.8, 0, 1.8, 3.6; with a width of 0.8 the outer two end flush
            // with the wall's edges at -4 and 4, and their feet rest on its top at y = 6.
            RoadParts.Shape(world, root, "Merlon", MeshShape.Box, new Vector3(-3.6f + i * 1.8f, 6.4f, 0.2f), new Vector3(0.8f, 0.8f, 0.4f), stone);
        }
        foreach (float x in new[] { -4.5f, 4.5f })
        {
            RoadParts.Shape(world, root, "Tower", MeshShape.Cylinder, new Vector3(x, 4f, 1f), new Vector3(2.2f, 8f, 2.2f), Color.Rgb(130, 130, 142));
            RoadParts.Shape(world, root, "TowerRoof", MeshShape.Cone, new Vector3(x, 9f, 1f), new Vector3(2.6f, 2f, 2.6f), Color.Rgb(60, 70, 150));
        }
        Door(world, root, Color.Rgb(90, 60, 36), 3f);
        RoadParts.Shape(world, root, "Banner", MeshShape.Box, new Vector3(0f, 4.6f, -0.05f), new Vector3(1.2f, 1.6f, 0.05f), Color.Rgb(200, 40, 40));
        return root;
    }

    private static Node GlassHouse(World world)
    {
        var root = Root(world, "GlassHouse");
        RoadParts.Shape(world, root, "Ground", MeshShape.Box, new Vector3(0f, 1.5f, 3f), new Vector3(8f, 3f, 6f), Color.Rgb(240, 240, 244));
        // Shifted by 0.8, the upper floor spans x -2.9 to 4.5 and so juts 0.5 past the ground
        // floor on one side; alpha 200 makes it translucent.
        RoadParts.Shape(world, root, "Upper", MeshShape.Box, new Vector3(0.8f, 4.5f, 3.4f), new Vector3(7.4f, 3f, 6.4f), Color.Rgb(90, 170, 220, 200));
        RoadParts.Shape(world, root, "Slab", MeshShape.Box, new Vector3(0.8f, 6.1f, 3.4f), new Vector3(7.8f, 0.2f, 6.8f), Color.Rgb(60, 60, 66));
        Door(world, root, Color.Rgb(40, 40, 46));
        Window(world, root, -2.8f, 1.7f, Color.Rgb(90, 170, 220));
        Window(world, root, 2.8f, 1.7f, Color.Rgb(90, 170, 220));
        return root;
    }
}
