using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The pieces every road repeats, kept in the pool from one road to the next: a stretch of ground (asphalt,
/// grass, two lane lines and two kerbs, laid to its segment's length and colours), the groove a sliding saw
/// runs in (laid to its travel) and the finish line (a chequered strip and a flag on each side).
/// </summary>
internal static class RoadPieceTemplates
{
    public const string GROUND = "Prefabs/Road/Ground";
    public const string RAIL = "Prefabs/Road/SawRail";
    public const string FINISH_LINE = "Prefabs/Road/FinishLine";

    public const float GROUND_DEPTH = 0.2f;

    private static readonly Color Grass = Color.Rgb(108, 178, 84);
    private static readonly Color Line = Color.Rgb(236, 236, 228, 200);
    private static readonly Color Groove = Color.Rgb(40, 40, 44);
    private static readonly Color Hazard = Color.Rgb(250, 200, 30);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(GROUND, BuildGround);
        resources.RegisterTemplate(RAIL, BuildRail);
        resources.RegisterTemplate(FINISH_LINE, BuildFinishLine);
    }

    // the shapes in the order Lay reads them; their sizes and places come from the segment
    private static Node BuildGround(World world)
    {
        var root = world.CreateNode("Ground", null, active: false);
        RoadParts.Shape(world, root, "Road", MeshShape.Box, Vector3.Zero, Vector3.One, Color.White);
        RoadParts.Shape(world, root, "Grass", MeshShape.Box, Vector3.Zero, Vector3.One, Grass);
        RoadParts.Shape(world, root, "LaneLine", MeshShape.Box, Vector3.Zero, Vector3.One, Line);
        RoadParts.Shape(world, root, "LaneLine", MeshShape.Box, Vector3.Zero, Vector3.One, Line);
        RoadParts.Shape(world, root, "Kerb", MeshShape.Box, Vector3.Zero, Vector3.One, Color.White);
        RoadParts.Shape(world, root, "Kerb", MeshShape.Box, Vector3.Zero, Vector3.One, Color.White);
        return root;
    }

    /// <summary>Lays a ground piece along <paramref name="length"/> from its segment's start.</summary>
    public static void LayGround(Node ground, float length, Color asphalt, Color kerb)
    {
        float mid = length * 0.5f;
        Place(ground, 0, new Vector3(0f, -GROUND_DEPTH * 0.5f, mid), new Vector3(RoadFile.ROAD_HALF_WIDTH * 2f, GROUND_DEPTH, length), asphalt);
        Place(ground, 1, new Vector3(0f, -GROUND_DEPTH * 0.5f - 0.02f, mid), new Vector3(60f, GROUND_DEPTH, length), Grass);
        Place(ground, 2, new Vector3(-1f, 0.005f, mid), new Vector3(0.12f, 0.01f, length), Line);
        Place(ground, 3, new Vector3(1f, 0.005f, mid), new Vector3(0.12f, 0.01f, length), Line);
        Place(ground, 4, new Vector3(-RoadFile.ROAD_HALF_WIDTH - 0.15f, 0.1f, mid), new Vector3(0.3f, 0.2f, length), kerb);
        Place(ground, 5, new Vector3(RoadFile.ROAD_HALF_WIDTH + 0.15f, 0.1f, mid), new Vector3(0.3f, 0.2f, length), kerb);
    }

    private static Node BuildRail(World world)
    {
        var root = world.CreateNode("SawRail", null, active: false);
        RoadParts.Shape(world, root, "SawRail", MeshShape.Box, Vector3.Zero, Vector3.One, Groove);
        RoadParts.Shape(world, root, "SawRailEdge", MeshShape.Box, Vector3.Zero, Vector3.One, Hazard);
        RoadParts.Shape(world, root, "SawRailEdge", MeshShape.Box, Vector3.Zero, Vector3.One, Hazard);
        return root;
    }

    /// <summary>Lays a saw's groove across the road at <paramref name="z"/>, from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static void LayRail(Node rail, float z, float left, float right)
    {
        float x = (left + right) * 0.5f;
        float width = right - left;
        Place(rail, 0, new Vector3(x, 0.01f, z), new Vector3(width, 0.02f, 0.5f), Groove);
        Place(rail, 1, new Vector3(x, 0.015f, z - 0.3f), new Vector3(width, 0.02f, 0.1f), Hazard);
        Place(rail, 2, new Vector3(x, 0.015f, z + 0.3f), new Vector3(width, 0.02f, 0.1f), Hazard);
    }

    private static void Place(Node piece, int index, Vector3 position, Vector3 size, Color color)
    {
        var node = piece.GetChild(index)!;
        node.LocalPosition = position;
        var shape = node.GetComponent<MeshRenderer>()!;
        shape.Size = size;
        shape.Color = color;
    }

    // a chequered strip on the road and a flag on each side: nothing over the road, where it would hide the finish from the camera
    private static Node BuildFinishLine(World world)
    {
        var root = world.CreateNode("FinishLine", null, active: false);
        const int squares = 10;
        float size = RoadFile.ROAD_HALF_WIDTH * 2f / squares;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < squares; i++)
            {
                bool dark = (i + row) % 2 == 0;
                RoadParts.Shape(world, root, "Chequer", MeshShape.Box,
                    new Vector3(-RoadFile.ROAD_HALF_WIDTH + size * (i + 0.5f), 0.01f, (row - 0.5f) * size),
                    new Vector3(size, 0.02f, size), dark ? Color.Rgb(30, 30, 34) : Color.White);
            }
        }
        foreach (float x in new[] { -RoadFile.ROAD_HALF_WIDTH - 0.4f, RoadFile.ROAD_HALF_WIDTH + 0.4f })
        {
            RoadParts.Shape(world, root, "FlagPole", MeshShape.Cylinder, new Vector3(x, 1.75f, 0f), new Vector3(0.14f, 3.5f, 0.14f), Color.Rgb(60, 60, 70));
            float outward = MathF.Sign(x) * 0.6f;
            for (int i = 0; i < 4; i++)
            {
                RoadParts.Shape(world, root, "Flag", MeshShape.Box, new Vector3(x + outward + (i % 2 - 0.5f) * 0.6f, 3.1f - i / 2 * 0.5f, 0f),
                    new Vector3(0.6f, 0.5f, 0.04f), (i + i / 2) % 2 == 0 ? Color.Rgb(30, 30, 34) : Color.White);
            }
        }
        return root;
    }
}
