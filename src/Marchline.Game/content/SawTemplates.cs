/*
 * Builds the node trees of three saw obstacles and registers a builder for each under its path. A
 * builder starts with Base, which makes an inactive root carrying the enemy component and its
 * managers, then hangs the fixed parts on the root and the blade on a node of its own. Blade draws
 * the cutting disc and hands it back for the render manager, while RoadParts supplies the shapes
 * and trigger volumes. The component's fields are filled by hand along the way, so a part the saw
 * needs must be assigned before its builder returns the root.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The three saws. "IdleSaw": an upright blade standing in a striped housing, spinning about the road's
/// lateral axis. "MovingSaw": a flat blade on a carriage that slides across the road. "SpinnerPillarSaw": a post
/// whose arm sweeps a flat blade round in a circle. Their volumes carry the tag "Saw": units die on them,
/// bullets pass through.
/// </summary>
internal static class SawTemplates
{
    public const string PREFIX = "Prefabs/Saw/";
    public const string IDLE = PREFIX + "IdleSaw";
    public const string MOVING = PREFIX + "MovingSaw";
    public const string SPINNER = PREFIX + "SpinnerPillarSaw";

    /// <summary>Reach of the spinner's arm, from the post to the blade's centre.</summary>
    public const float SPINNER_ARM = 2.4f;

    /// <summary>
    /// The same three keys that Register ties to builders. Nothing links the two, so a new saw
    /// needs an entry in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Paths = [IDLE, MOVING, SPINNER];

    private static readonly Color Steel = Color.Rgb(204, 210, 220);
    private static readonly Color Teeth = Color.Rgb(150, 156, 168);
    private static readonly Color Hub = Color.Rgb(200, 40, 40);
    /// <summary>
    /// Equal to the yellow edging of the groove in RoadPieceTemplates but declared separately, so a
    /// change of shade has to be made in both places.
    /// </summary>
    private static readonly Color Hazard = Color.Rgb(250, 200, 30);
    private static readonly Color Dark = Color.Rgb(44, 44, 50);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(IDLE, BuildIdle);
        resources.RegisterTemplate(MOVING, BuildMoving);
        resources.RegisterTemplate(SPINNER, BuildSpinner);
    }

    /// <summary>
    /// The root stays inactive so that the caller can finish wiring the component it gets back. The
    /// centre sits 0.6 up for all three saws, although their blades lie at 0.75, 0.5 and 0.95.
    /// </summary>
    private static T Base<T>(World world, string name, out Node root) where T : EnemyBase, new()
    {
        root = world.CreateNode(name, null, active: false);
        var saw = root.AddComponent<T>();
        saw.type = EnemyType.Obstacle;
        saw._statsManager = root.AddComponent<EnemyStatsManager>();
        saw._stateManager = root.AddComponent<EnemyStateManager>();
        saw._center = world.CreateNode("Center", new Vector3(0f, 0.6f, 0f), root);
        return saw;
    }

    /// <summary>A round blade with teeth on <paramref name="blade"/>; <paramref name="axis"/> turns the flat disc (which lies in xz) into place.</summary>
    private static MeshRenderer Blade(World world, Node blade, float diameter, Quaternion axis)
    {
        var disc = RoadParts.Shape(world, blade, "Disc", MeshShape.Cylinder, Vector3.Zero, new Vector3(diameter, 0.06f, diameter), Steel);
        disc.Rotation = axis;
        var rim = RoadParts.Shape(world, blade, "Rim", MeshShape.Torus, Vector3.Zero, new Vector3(diameter, 0.1f, diameter), Teeth);
        rim.Rotation = axis;
        var hub = RoadParts.Shape(world, blade, "Hub", MeshShape.Cylinder, Vector3.Zero, new Vector3(diameter * 0.22f, 0.14f, diameter * 0.22f), Hub);
        hub.Rotation = axis;
        const int teeth = 10;
        // Tooth centres lie 0.04 outside the disc's edge: a 1.4 blade gives 0.74.
        float r = diameter * 0.5f + 0.04f;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            // The point is worked out in the flat xz plane first and then carried by the same
            // rotation as the disc, so the teeth stay on the rim however the blade is tilted.
            var inPlane = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var tooth = RoadParts.Shape(world, blade, "Tooth", MeshShape.Wedge, Vector3.Transform(inPlane, axis),
                new Vector3(0.12f, 0.05f, 0.16f), Teeth);
            // The right-hand factor applies first: turning by -a about y points the tooth's x axis
            // outward along its radius, and axis then tilts it with the disc. Swapping the factors
            // would break the upright blade.
            tooth.Rotation = axis * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        }
        return disc;
    }

    private static void Stripes(World world, Node parent, Vector3 center, float width, float length)
    {
        RoadParts.Shape(world, parent, "Housing", MeshShape.Box, center, new Vector3(width, 0.3f, length), Dark);
        const int n = 5;
        for (int i = 0; i < n; i++)
        {
            // Centres the stripes in five equal cells, each stripe filling half its cell. For a
            // length of 1.9 they fall at -0.76, -0.38, 0, 0.38 and 0.76, each 0.19 deep. The 0.16
            // lift rests them on top of the 0.3 high housing.
            float z = -length * 0.5f + length * (i + 0.5f) / n;
            RoadParts.Shape(world, parent, "Stripe", MeshShape.Box, center + new Vector3(0f, 0.16f, z), new Vector3(width + 0.02f, 0.02f, length / n * 0.5f), Hazard);
        }
    }

    private static Node BuildIdle(World world)
    {
        var saw = Base<IdleSaw>(world, "IdleSaw", out var root);
        Stripes(world, root, new Vector3(0f, 0.15f, 0f), 0.8f, 1.9f);
        // A node of its own lets the blade turn while the housing, a child of the root, stays
        // still. At 0.75 up, the lowest tooth centre clears the ground by 0.01.
        var blade = world.CreateNode("Blade", new Vector3(0f, 0.75f, 0f), root);
        var render = blade.AddComponent<EnemyRenderManager>();
        // upright, in the plane along the road: the disc's axis is the lateral one
        render._meshRender = Blade(world, blade, 1.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        saw._render = blade;
        saw._renderManager = render;
        saw._boxCollider = RoadParts.BoxVolume(world, root, "HitVolume", ColliderTag.SAW, new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 1.5f, 1.5f));
        return root;
    }

    private static Node BuildMoving(World world)
    {
        var saw = Base<MovingSaw>(world, "MovingSaw", out var root);
        RoadParts.Shape(world, root, "Carriage", MeshShape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(0.7f, 0.3f, 0.7f), Hazard);
        RoadParts.Shape(world, root, "Shaft", MeshShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.16f, 0.3f, 0.16f), Dark);
        var blade = world.CreateNode("Blade", new Vector3(0f, 0.5f, 0f), root);
        var render = blade.AddComponent<EnemyRenderManager>();
        render._meshRender = Blade(world, blade, 1.4f, Quaternion.Identity);
        saw._renderManager = render;
        // Hangs on the root, so it travels with the carriage. It reaches from the ground to 1.0,
        // with the blade at mid-height.
        saw._boxCollider = RoadParts.BoxVolume(world, root, "HitVolume", ColliderTag.SAW, new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1.4f));
        return root;
    }

    private static Node BuildSpinner(World world)
    {
        var saw = Base<SpinnerPillarSaw>(world, "SpinnerPillarSaw", out var root);
        RoadParts.Shape(world, root, "Foot", MeshShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(1.1f, 0.2f, 1.1f), Hazard);
        RoadParts.Shape(world, root, "Post", MeshShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.4f, 0.5f), Dark);
        // The pivot at the post's foot: cap, arm and blade are its children, so turning it about y
        // carries them round while the foot and post stand still.
        var pillar = world.CreateNode("Pillar", root);
        RoadParts.Shape(world, pillar, "Cap", MeshShape.Cylinder, new Vector3(0f, 1.55f, 0f), new Vector3(0.6f, 0.2f, 0.6f), Hub);
        // Centred at half its length so that it runs from the post's axis to the blade's centre;
        // changing SPINNER_ARM moves both together.
        RoadParts.Shape(world, pillar, "Arm", MeshShape.Box, new Vector3(SPINNER_ARM * 0.5f, 0.95f, 0f), new Vector3(SPINNER_ARM, 0.14f, 0.14f), Hazard);
        var blade = world.CreateNode("Saw", new Vector3(SPINNER_ARM, 0.95f, 0f), pillar);
        var render = blade.AddComponent<EnemyRenderManager>();
        render._meshRender = Blade(world, blade, 1.3f, Quaternion.Identity);
        saw._pillar = pillar;
        saw._saw = blade;
        saw._renderManager = render;
        saw._boxCollider = RoadParts.BoxVolume(world, root, "HitVolume", ColliderTag.SAW, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
        // A child of the blade, so it follows the sweep, unlike the post's box on the root. Its
        // radius is half the 1.3 blade diameter and must change with it.
        RoadParts.SphereVolume(world, blade, "BladeVolume", ColliderTag.SAW, Vector3.Zero, 0.65f);
        return root;
    }
}
