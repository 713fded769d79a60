using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The gate model: two posts and a top bar framing a translucent panel, red or green, with the operation
/// written on it. Its own trigger volume ("GateChild") covers the panel.
/// </summary>
internal static class GateTemplate
{
    public const string PATH = "Prefabs/Gate/Gate";

    /// <summary>Width of the panel; a pair at -2 and 2 leaves a narrow gap at the middle.</summary>
    public const float PANEL_WIDTH = 3.4f;
    public const float PANEL_HEIGHT = 2.6f;
    public const float VOLUME_DEPTH = 0.5f;

    public static readonly Material PanelRed = new("Gate/PanelRed", Color.Rgb(235, 64, 52, 140));
    public static readonly Material PanelGreen = new("Gate/PanelGreen", Color.Rgb(52, 205, 96, 140));
    public static readonly Material PostRed = new("Gate/PostRed", Color.Rgb(178, 34, 34));
    public static readonly Material PostGreen = new("Gate/PostGreen", Color.Rgb(26, 140, 62));

    // the colour-blind-safe palette: blue against orange stays apart for every common kind of colour blindness
    public static readonly Material PanelOrange = new("Gate/PanelOrange", Color.Rgb(250, 150, 20, 150));
    public static readonly Material PanelBlue = new("Gate/PanelBlue", Color.Rgb(30, 110, 235, 150));
    public static readonly Material PostOrange = new("Gate/PostOrange", Color.Rgb(214, 104, 0));
    public static readonly Material PostBlue = new("Gate/PostBlue", Color.Rgb(16, 70, 170));

    // two stacked chevrons on the panel above the label, in front of it, drawn by one node (a road holds hundreds
    // of gates); the gate turns them over for a taking gate
    private static Node Chevrons(World world, Node root, float y)
    {
        const float arm = 0.6f;
        const float angle = 40f;
        var cue = world.CreateNode("Chevrons", new Vector3(0f, y, -0.07f), root);
        float dx = arm * 0.5f * MathF.Cos(angle * MathF.PI / 180f);
        float dy = arm * 0.5f * MathF.Sin(angle * MathF.PI / 180f);
        for (int i = 0; i < 2; i++)
        {
            float apex = 0.33f - i * 0.3f;
            for (int side = -1; side <= 1; side += 2)
            {
                var part = cue.AddComponent<MeshRenderer>();
                part.Shape = MeshShape.Box;
                part.Offset = new Vector3(side * dx, apex - dy, 0f);
                part.Rotation = MathUtil.FromEuler(0f, 0f, -side * angle);
                part.Size = new Vector3(arm, 0.13f, 0.04f);
                part.Color = Color.White;
            }
        }
        return cue;
    }

    public static void Register(ResourceLibrary resources) => resources.RegisterTemplate(PATH, Build);

    public static Node Build(World world)
    {
        var root = world.CreateNode("Gate", null, active: false);
        var gate = root.AddComponent<GateController>();
        float half = PANEL_WIDTH * 0.5f + 0.15f;
        float postHeight = PANEL_HEIGHT + 0.6f;
        var white = Color.White;

        gate._meshGate = RoadParts.Shape(world, root, "Panel", MeshShape.Box, new Vector3(0f, 0.3f + PANEL_HEIGHT * 0.5f, 0f),
            new Vector3(PANEL_WIDTH, PANEL_HEIGHT, 0.08f), PanelGreen.Color);
        gate._meshPillers[0] = RoadParts.Shape(world, root, "PostLeft", MeshShape.Box, new Vector3(-half, postHeight * 0.5f, 0f),
            new Vector3(0.25f, postHeight, 0.25f), PostGreen.Color);
        gate._meshPillers[1] = RoadParts.Shape(world, root, "PostRight", MeshShape.Box, new Vector3(half, postHeight * 0.5f, 0f),
            new Vector3(0.25f, postHeight, 0.25f), PostGreen.Color);
        RoadParts.Shape(world, root, "TopBar", MeshShape.Box, new Vector3(0f, postHeight, 0f),
            new Vector3(half * 2f + 0.25f, 0.25f, 0.25f), white);
        gate._materialsGate[0] = PanelRed;
        gate._materialsGate[1] = PanelGreen;
        gate._materialsPillers[0] = PostRed;
        gate._materialsPillers[1] = PostGreen;
        gate._materialsGateSafe[0] = PanelOrange;
        gate._materialsGateSafe[1] = PanelBlue;
        gate._materialsPillersSafe[0] = PostOrange;
        gate._materialsPillersSafe[1] = PostBlue;

        gate._cue = Chevrons(world, root, 0.3f + PANEL_HEIGHT * 0.83f);

        var labelNode = world.CreateNode("Label", new Vector3(0f, 0.3f + PANEL_HEIGHT * 0.55f, -0.06f), root);
        var label = labelNode.AddComponent<WorldLabel>();
        label.Billboard = false;
        label.Size = 0.62f;
        label.Color = white;
        label.OutlineWidth = 0.08f;
        label.OutlineColor = Color.Rgb(30, 30, 30);
        gate._txtValue = label;

        var volume = RoadParts.BoxVolume(world, root, "Volume", ColliderTag.GATE_CHILD, new Vector3(0f, 1.5f, 0f),
            new Vector3(PANEL_WIDTH, 3f, VOLUME_DEPTH));
        volume.AddComponent<GateColliderTrigger>();
        gate._boxCollider = volume;
        return root;
    }
}
