/*
 * Register reads the drone looks and the clip timings once, then stores three factories per look
 * under the same index: the flying model, the homing bullet and the pillar bullet. The look
 * supplies the colours and the name that picks one of the five shape methods. BuildModel wires the
 * components on an inactive root, hangs the animator and the shapes under a Render child, and
 * gives the weapon a node of its own. The shape methods only add parts to the node they are
 * handed, and share Rotor for their propellers.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using static Marchline.Game.ModelParts;

namespace Marchline.Game;

/// <summary>
/// The drone models "Prefabs/Drone/Model/&lt;id&gt;", one per entry of the drone catalogue, and their two bullets
/// "Prefabs/Drone/DroneBullet/&lt;id&gt;" (homing, hits by distance, no volume) and
/// "Prefabs/Drone/DroneBulletPillar/&lt;id&gt;" (straight ahead, hits by contact). A model's "attack" clip ends
/// with event 99, which lets the next attack start.
/// </summary>
internal static class DroneTemplates
{
    public const string PATH_DRONE_BULLET = GameConstants.PATH_PREFAB_DRONE_BULLET;
    public const string PATH_DRONE_BULLET_PILLAR = GameConstants.PATH_PREFAB_DRONE_BULLET_PILLAR;

    /// <summary>The drones' animation set, timed by the clip file; the attack's "end" key frame lets the next attack start.</summary>
    private static AnimatorController Animations(ClipTimings t) => new AnimatorController("Drone")
        .AddState(new AnimationClipInfo(DroneAnimationState.IDLE, t.Seconds(DroneAnimationState.IDLE), loop: true))
        .AddState(new AnimationClipInfo(DroneAnimationState.ATTACK, t.Seconds(DroneAnimationState.ATTACK),
            events: [new KeyFrameEvent(t.Event(DroneAnimationState.ATTACK, AnimationClips.END), nameof(AnimationEvent.TriggerEventDictionary),
                DroneAttack.DRONE_ATTACK_ID_ANIM_EVENT)]));

    /// <summary>The models a drone may fly, by the name the look catalogue gives.</summary>
    public static IReadOnlyList<string> ModelNames { get; } = ["Sparrow", "Hornet", "Falcon", "Raptor", "Thunderhawk"];

    /// <summary>
    /// The arms must cover the same names as ModelNames. Register calls this while it walks the
    /// looks, so an unknown name throws at registration and not when a drone is first built; looks
    /// before the bad one are already registered by then.
    /// </summary>
    private static Action<World, Node, DroneLook> ModelOf(string name) => name switch
    {
        "Sparrow" => Sparrow,
        "Hornet" => Hornet,
        "Falcon" => Falcon,
        "Raptor" => Raptor,
        "Thunderhawk" => Thunderhawk,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no drone model of that name"),
    };

    /// <summary>Reads the drone looks from the library's content and registers a model and two bullets per look.</summary>
    public static void Register(ResourceLibrary resources)
    {
        var looks = DroneLookCatalogue.Load(resources.LoadText).Drones;
        // One controller is built here and captured by all model factories, so a change made to it
        // through one drone would reach the others.
        var animations = Animations(AnimationClips.Load(resources.LoadText).Drone);
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            var model = ModelOf(look.Model);
            // The id is the look's place in the catalogue, not its model name, so two looks may
            // use the same model with different colours. Reordering the catalogue changes which
            // drone each path gives.
            string id = i.ToString(CultureInfo.InvariantCulture);
            resources.RegisterTemplate(GameConstants.PATH_PREFAB_DRONE + id, w => BuildModel(w, look, model, animations));
            resources.RegisterTemplate(PATH_DRONE_BULLET + id, w => BuildBullet(w, look));
            resources.RegisterTemplate(PATH_DRONE_BULLET_PILLAR + id, w => BuildPillarBullet(w, look));
        }
    }

    private static Node BuildModel(World world, DroneLook look, Action<World, Node, DroneLook> model, AnimatorController animations)
    {
        // Created inactive and returned inactive, so the references below are set before the drone
        // is switched on; whoever builds it has to activate it.
        var root = world.CreateNode("Drone" + look.Model, null, active: false);
        var manager = root.AddComponent<DroneManager>();
        manager.droneStateManager = root.AddComponent<DroneState>();
        manager.droneRenderManager = root.AddComponent<DroneRenderManager>();
        root.AddComponent<DroneStats>();

        var render = world.CreateNode("Render", root);
        manager.render = render;
        var animator = render.AddComponent<Animator>();
        animator.Controller = animations;
        manager.droneRenderManager._animator = animator;
        // The attack clip's key frame names AnimationEvent.TriggerEventDictionary, so this
        // component sits on the animator's node. Without it the end of the attack would have no
        // receiver here.
        manager.droneRenderManager._animEvent = render.AddComponent<AnimationEvent>();
        model(world, render, look);

        // the weapon on its own node, so that the shop can switch it off; it fires from the model's nose
        var attackNode = world.CreateNode("Attack", root);
        var attack = attackNode.AddComponent<DroneAttack>();
        // The muzzle hangs under Render, not under the Attack node, so it moves with the model's
        // visible parts. It lies 0.45 ahead of the model's centre and 0.05 below it.
        attack._firePos = world.CreateNode("FirePos", new Vector3(0f, -0.05f, 0.45f), render);
        manager.droneAttackController = attack;
        return root;
    }

    private static Node BuildBullet(World world, DroneLook look)
    {
        var root = world.CreateNode("DroneBullet" + look.Model, null, active: false);
        var bullet = root.AddComponent<SingleDroneBullet>();
        var render = world.CreateNode("Render", root);
        // The capsule is long in y (0.5); the quarter turn about x lays it along z, the flight
        // direction. The white tip at z = 0.2 then sits towards its front end.
        SoftGlow(world, render, "Bolt", MeshShape.Capsule, Vector3.Zero, new Vector3(0.16f, 0.5f, 0.16f), look.Shot).Node.LocalRotation =
            MathUtil.FromEuler(90f, 0f, 0f);
        SoftGlow(world, render, "Tip", MeshShape.Sphere, new Vector3(0f, 0f, 0.2f), new Vector3(0.14f), Color.White);
        bullet.render = render;
        return root;
    }

    private static Node BuildPillarBullet(World world, DroneLook look)
    {
        var root = world.CreateNode("DroneBulletPillar" + look.Model, null, active: false);
        var bullet = root.AddComponent<SingleDroneBulletPillar>();
        var render = world.CreateNode("Render", root);
        SoftGlow(world, render, "Shell", MeshShape.Sphere, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.5f), look.Shot);
        // Unturned, the ring lies flat in xz, being thin in y (0.06). The quarter turn stands it
        // across z, so that it circles the shell, whose long side is z.
        Part(world, render, "Ring", MeshShape.Torus, Vector3.Zero, new Vector3(0.36f, 0.06f, 0.36f), look.Accent, new Vector3(90f, 0f, 0f));
        bullet.render = render;
        var volume = root.AddComponent<TriggerVolume>();
        volume.Shape = TriggerShape.Sphere;
        // The radius is the same for each look, as is the shell's scale; if the shell is resized,
        // change this with it.
        volume.Radius = 0.2f;
        return root;
    }

    // ---------- the five models (+z is the drone's front) ----------

    private static void Rotor(World w, Node m, string name, Vector3 at, float diameter, DroneLook look, bool guard)
    {
        // The caller's name goes in front of each part's name, so several rotors under one node
        // stay distinct. The hub sits at the given point and the blades 0.05 above it.
        Part(w, m, name + "Hub", MeshShape.Cylinder, at, new Vector3(0.06f, 0.08f, 0.06f), look.Accent);
        Part(w, m, name + "Blade", MeshShape.Box, at + new Vector3(0f, 0.05f, 0f), new Vector3(diameter, 0.015f, 0.05f), Color.Rgb(220, 220, 225));
        // The first blade with x and z swapped, giving a flat cross as wide as the diameter both
        // ways.
        Part(w, m, name + "Blade2", MeshShape.Box, at + new Vector3(0f, 0.05f, 0f), new Vector3(0.05f, 0.015f, diameter), Color.Rgb(220, 220, 225));
        if (guard)
        {
            // The guard is 0.06 wider than the blades, which leaves a margin of 0.03 on each side:
            // a diameter of 0.22 gives a ring of 0.28.
            Part(w, m, name + "Guard", MeshShape.Torus, at + new Vector3(0f, 0.05f, 0f), new Vector3(diameter + 0.06f, 0.04f, diameter + 0.06f), look.Accent);
        }
    }

    private static void Sparrow(World w, Node m, DroneLook look)
    {
        Part(w, m, "Body", MeshShape.Sphere, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.4f), look.Body);
        SoftGlow(w, m, "Eye", MeshShape.Sphere, new Vector3(0f, 0f, 0.19f), new Vector3(0.1f), Color.Rgb(80, 220, 255));
        // The sign pairs stand for the four corners, x for left or right and z for back or front.
        // They also go into the part names, for example "Arm-11" for the front left.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var at = new Vector3(0.26f * x, 0.04f, 0.22f * z);
            // Centred halfway out, the arm reaches from near the body's centre towards the rotor.
            // The product of the signs is equal at opposite corners, so (1, 1) and (-1, -1) both
            // turn by 45 degrees and share one diagonal, while the other two turn by -45.
            Part(w, m, $"Arm{x}{z}", MeshShape.Box, at * 0.5f, new Vector3(0.04f, 0.03f, 0.3f), look.Accent, new Vector3(0f, x * z * 45f, 0f));
            Rotor(w, m, $"Rotor{x}{z}", at, 0.24f, look, guard: false);
        }
    }

    private static void Hornet(World w, Node m, DroneLook look)
    {
        Part(w, m, "Thorax", MeshShape.Capsule, Vector3.Zero, new Vector3(0.22f, 0.62f, 0.22f), look.Body, new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 3; i++)
        {
            // The bands sit at z = -0.14, -0.02 and 0.10. They are a little wider than the thorax
            // (0.235 against 0.22), otherwise they would be hidden inside it.
            Part(w, m, "Stripe" + i, MeshShape.Cylinder, new Vector3(0f, 0f, -0.14f + i * 0.12f), new Vector3(0.235f, 0.04f, 0.235f), look.Accent,
                new Vector3(90f, 0f, 0f));
        }
        // Turned by -90, opposite to the Raptor's nose cone, so the point faces backwards.
        Part(w, m, "Sting", MeshShape.Cone, new Vector3(0f, 0f, -0.38f), new Vector3(0.08f, 0.16f, 0.08f), look.Accent, new Vector3(-90f, 0f, 0f));
        SoftGlow(w, m, "EyeLeft", MeshShape.Sphere, new Vector3(-0.07f, 0.04f, 0.28f), new Vector3(0.08f), Color.Rgb(255, 40, 40));
        SoftGlow(w, m, "EyeRight", MeshShape.Sphere, new Vector3(0.07f, 0.04f, 0.28f), new Vector3(0.08f), Color.Rgb(255, 40, 40));
        Rotor(w, m, "RotorLeft", new Vector3(-0.28f, 0.12f, 0f), 0.34f, look, guard: false);
        Rotor(w, m, "RotorRight", new Vector3(0.28f, 0.12f, 0f), 0.34f, look, guard: false);
        // Its length of 0.56 is the distance between the rotor centres at x = -0.28 and 0.28; move
        // them together.
        Part(w, m, "Strut", MeshShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.56f, 0.03f, 0.05f), look.Accent);
    }

    private static void Falcon(World w, Node m, DroneLook look)
    {
        Part(w, m, "Fuselage", MeshShape.Wedge, Vector3.Zero, new Vector3(0.22f, 0.14f, 0.7f), look.Body, new Vector3(0f, 180f, 0f));
        Part(w, m, "Wing", MeshShape.Box, new Vector3(0f, 0f, -0.05f), new Vector3(0.9f, 0.03f, 0.26f), look.Accent);
        // The tips stand at x = -0.45 and 0.45, the two ends of the 0.9 wide wing.
        Part(w, m, "TipLeft", MeshShape.Box, new Vector3(-0.45f, 0.05f, -0.1f), new Vector3(0.03f, 0.12f, 0.16f), look.Body);
        Part(w, m, "TipRight", MeshShape.Box, new Vector3(0.45f, 0.05f, -0.1f), new Vector3(0.03f, 0.12f, 0.16f), look.Body);
        SoftGlow(w, m, "Canopy", MeshShape.Sphere, new Vector3(0f, 0.07f, 0.12f), new Vector3(0.12f, 0.08f, 0.2f), Color.Rgb(90, 220, 255));
        Rotor(w, m, "RotorLeft", new Vector3(-0.3f, 0.04f, -0.05f), 0.22f, look, guard: true);
        Rotor(w, m, "RotorRight", new Vector3(0.3f, 0.04f, -0.05f), 0.22f, look, guard: true);
    }

    private static void Raptor(World w, Node m, DroneLook look)
    {
        Part(w, m, "Body", MeshShape.Box, Vector3.Zero, new Vector3(0.4f, 0.18f, 0.5f), look.Body);
        Part(w, m, "Nose", MeshShape.Cone, new Vector3(0f, 0f, 0.35f), new Vector3(0.22f, 0.22f, 0.22f), look.Accent, new Vector3(90f, 0f, 0f));
        Part(w, m, "Gun", MeshShape.Cylinder, new Vector3(0f, -0.12f, 0.25f), new Vector3(0.06f, 0.3f, 0.06f), look.Accent, new Vector3(90f, 0f, 0f));
        SoftGlow(w, m, "Sensor", MeshShape.Sphere, new Vector3(0f, 0.08f, 0.22f), new Vector3(0.08f), Color.Rgb(255, 200, 40));
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var at = new Vector3(0.34f * x, 0.06f, 0.3f * z);
            // Built like the Sparrow's arms, but at 48 degrees, because these rotors sit at 0.34
            // by 0.3 and the line to them runs about 48.6 degrees off z.
            Part(w, m, $"Arm{x}{z}", MeshShape.Box, at * 0.5f, new Vector3(0.05f, 0.04f, 0.42f), look.Accent, new Vector3(0f, x * z * 48f, 0f));
            Rotor(w, m, $"Rotor{x}{z}", at, 0.28f, look, guard: true);
        }
    }

    private static void Thunderhawk(World w, Node m, DroneLook look)
    {
        Part(w, m, "Hull", MeshShape.Capsule, Vector3.Zero, new Vector3(0.36f, 0.8f, 0.3f), look.Body, new Vector3(90f, 0f, 0f));
        Part(w, m, "Spine", MeshShape.Box, new Vector3(0f, 0.16f, -0.05f), new Vector3(0.14f, 0.1f, 0.6f), look.Accent);
        Part(w, m, "CannonLeft", MeshShape.Cylinder, new Vector3(-0.22f, -0.1f, 0.25f), new Vector3(0.07f, 0.5f, 0.07f), Color.Rgb(30, 30, 34), new Vector3(90f, 0f, 0f));
        Part(w, m, "CannonRight", MeshShape.Cylinder, new Vector3(0.22f, -0.1f, 0.25f), new Vector3(0.07f, 0.5f, 0.07f), Color.Rgb(30, 30, 34), new Vector3(90f, 0f, 0f));
        // The cockpit takes the shot colour, so it glows like this drone's bullets.
        SoftGlow(w, m, "Cockpit", MeshShape.Sphere, new Vector3(0f, 0.08f, 0.3f), new Vector3(0.16f, 0.1f, 0.18f), look.Shot);
        Part(w, m, "Boom", MeshShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(1.0f, 0.04f, 0.06f), look.Body);
        for (int i = 0; i < 3; i++)
        {
            // Gives z = -0.3, 0 and 0.3, so each side carries a row of three rotors. The row
            // stands at x = -0.5 or 0.5, the ends of the 1.0 wide boom.
            float z = -0.3f + i * 0.3f;
            Rotor(w, m, "RotorLeft" + i, new Vector3(-0.5f, 0.1f, z), 0.26f, look, guard: true);
            Rotor(w, m, "RotorRight" + i, new Vector3(0.5f, 0.1f, z), 0.26f, look, guard: true);
        }
        // This part and the next run front to back along the left and right rotor rows. The length
        // of 0.66 covers the centres from -0.3 to 0.3 with 0.03 to spare at each end.
        Part(w, m, "BoomFront", MeshShape.Box, new Vector3(-0.5f, 0.1f, 0f), new Vector3(0.05f, 0.04f, 0.66f), look.Body);
        Part(w, m, "BoomBack", MeshShape.Box, new Vector3(0.5f, 0.1f, 0f), new Vector3(0.05f, 0.04f, 0.66f), look.Body);
    }
}
