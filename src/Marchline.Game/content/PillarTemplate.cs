/*
 * Builds one finish pillar as an inactive tree and registers it under PATH, from where RoadBuilder
 * spawns it for each place in a pillar row. The body and its volume use the same WIDTH, HEIGHT and
 * DEPTH, so what is seen and what is hit stay equal.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A finish pillar: a green block with its number on a label that faces the camera; volume "Pillar".</summary>
internal static class PillarTemplate
{
    public const string PATH = "Prefabs/Pillar/Pillar";
    public const float WIDTH = 1.5f;
    public const float HEIGHT = 2.4f;
    public const float DEPTH = 1f;

    public static void Register(ResourceLibrary resources) => resources.RegisterTemplate(PATH, Build);

    public static Node Build(World world)
    {
        var root = world.CreateNode("Pillar", null, active: false);
        var pillar = root.AddComponent<PillarController>();
        pillar._render = RoadParts.Shape(world, root, "Body", MeshShape.Box, new Vector3(0f, HEIGHT * 0.5f, 0f),
            new Vector3(WIDTH, HEIGHT, DEPTH), PillarController.BODY_COLOR);
        RoadParts.Shape(world, root, "Base", MeshShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(WIDTH + 0.2f, 0.16f, DEPTH + 0.2f),
            Color.Rgb(12, 120, 4));
        // The crowd comes from negative z, so the label stands 0.05 in front of that face: -0.5 -
        // 0.05 = -0.55.
        var canvas = world.CreateNode("Canvas", new Vector3(0f, HEIGHT * 0.55f, -DEPTH * 0.5f - 0.05f), root);
        pillar.canvas = canvas.AddComponent<Billboard>();
        var label = canvas.AddComponent<WorldLabel>();
        // The canvas node carries the Billboard that turns it, so the label must not turn itself
        // as well.
        label.Billboard = false;
        label.Size = 0.85f;
        label.Color = Color.White;
        label.OutlineWidth = 0.1f;
        label.OutlineColor = Color.Rgb(8, 70, 2);
        pillar._txtValue = label;
        pillar._center = world.CreateNode("Center", new Vector3(0f, HEIGHT * 0.5f, 0f), root);
        RoadParts.BoxVolume(world, root, "Volume", ColliderTag.PILLAR, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH, HEIGHT, DEPTH));
        return root;
    }
}
