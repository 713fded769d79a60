/*
 * Builds the boss models and registers them with the resource library as factory functions.
 * Register reads the boss catalogue and the clip timings, picks a figure method for each entry and
 * stores a closure that calls Build. Build makes the node tree under an inactive root, lets the
 * figure method hang its shapes on the model node and then collects those renderers, so the figure
 * must run before the collection. The builds share one animator controller, while nodes,
 * components and enemy data are made anew in each. Part and SoftGlow come from the static import
 * of ModelParts.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using static Marchline.Game.ModelParts;

namespace Marchline.Game;

/// <summary>
/// The six bosses, "Prefabs/Boss/0" to "Prefabs/Boss/5": big figures of primitives facing the oncoming crowd,
/// each with its own outline, an animator whose "attack" clip marks the blow with event 1, a hit volume tagged
/// "Enemy", a centre node for hits and homing bullets, and a health bar of two boxes above the head.
/// </summary>
internal static class BossTemplates
{
    /// <summary>
    /// Follows the constant in RoadPillarController; Register loops over the catalogue's own length
    /// instead.
    /// </summary>
    public const int COUNT = RoadPillarController.BOSS_MODEL_COUNT;

    /// <summary>The bosses' animation set, timed by the clip file; the blow lands at the attack clip's "blow" key frame.</summary>
    private static AnimatorController Animations(ClipTimings t) => new AnimatorController("Boss")
        .AddState(new AnimationClipInfo(EnemyAnimationState.IDLE, t.Seconds(EnemyAnimationState.IDLE), loop: true))
        .AddState(new AnimationClipInfo(EnemyAnimationState.MOVE, t.Seconds(EnemyAnimationState.MOVE), loop: true))
        .AddState(new AnimationClipInfo(EnemyAnimationState.ATTACK, t.Seconds(EnemyAnimationState.ATTACK),
            events: [new KeyFrameEvent(t.Event(EnemyAnimationState.ATTACK, AnimationClips.BLOW), nameof(AnimationEvent.TriggerEventDictionary),
                EnemyAnimationEventCode.ATTACK)]))
        .AddState(new AnimationClipInfo(EnemyAnimationState.DEAD, t.Seconds(EnemyAnimationState.DEAD)))
        .AddState(new AnimationClipInfo(EnemyAnimationState.VICTORY, t.Seconds(EnemyAnimationState.VICTORY), loop: true));

    /// <summary>The figures a boss may wear, by the name the boss catalogue gives.</summary>
    public static IReadOnlyList<string> ModelNames { get; } = ["Ogre", "Golem", "Knight", "Mech", "Beast", "Warlock"];

    /// <summary>
    /// Maps a catalogue name to the method that builds that figure. The match is exact, case
    /// included, and any other name throws. A new figure needs its method, a case here and its name
    /// in ModelNames.
    /// </summary>
    private static Action<World, Node> ModelOf(string name) => name switch
    {
        "Ogre" => Ogre,
        "Golem" => Golem,
        "Knight" => Knight,
        "Mech" => Mech,
        "Beast" => Beast,
        "Warlock" => Warlock,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no boss figure of that name"),
    };

    /// <summary>
    /// The id is the boss's position in the catalogue, so reordering the catalogue moves bosses to
    /// other paths. Invariant formatting keeps the path the same under every system culture.
    /// </summary>
    public static string PathOf(int id) => GameConstants.PATH_BOSS + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the boss catalogue from the library's content and registers one template per boss.</summary>
    public static void Register(ResourceLibrary resources)
    {
        var bosses = BossCatalogue.Load(resources.LoadText).Bosses;
        // Made once, outside the loop: the closures below all capture this same controller, so a
        // change to it would reach every boss.
        var animations = Animations(AnimationClips.Load(resources.LoadText).Boss);
        for (int i = 0; i < bosses.Count; i++)
        {
            var look = bosses[i];
            // Resolved here rather than inside the closure, so an unknown figure name fails at
            // registration and not when the boss is first built. Entries before the bad one are
            // registered by then.
            var model = ModelOf(look.Model);
            // The locals are declared inside the loop body, so each closure keeps its own look and
            // figure; the path is computed now, from the current index.
            resources.RegisterTemplate(PathOf(i), w => Build(w, look, model, animations));
        }
    }

    /// <summary>
    /// Assembles one boss and wires its managers by hand: each component is created first and then
    /// assigned to the field that refers to it. Returns the root still inactive, leaving the caller
    /// to switch it on.
    /// </summary>
    private static Node Build(World world, BossLook look, Action<World, Node> figure, AnimatorController animations)
    {
        var root = world.CreateNode("Boss" + look.Model, null, active: false);
        var boss = root.AddComponent<EnemyBoss>();
        boss.type = EnemyType.Enemy;
        boss._statsManager = root.AddComponent<EnemyStatsManager>();
        // New data for each build, so writing the health of one boss leaves the others alone.
        // Speed, gold and death time come from the catalogue entry.
        boss._statsManager._data = new EnemyData
        {
            moveSpeed = look.MoveSpeed,
            goldEarn = look.GoldEarn,
            deadDuration = look.DeadDuration,
            // overwritten at the finish point
            health = 1,
        };
        boss._stateManager = root.AddComponent<EnemyStateManager>();

        // the model faces -z, towards the crowd
        var model = world.CreateNode("Model", root);
        // The half turn about y negates both x and z: a shape at (1.75, 3.2, 2.1) in the figure
        // ends at (-1.75, 3.2, -2.1) under the root. Nodes hung directly on the root, such as the
        // hit volume and health bar, are not turned.
        model.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = animations;
        var relay = model.AddComponent<AnimationEvent>();
        var anim = model.AddComponent<EnemyAnimatorManager>();
        anim._animator = animator;
        anim._animationEvent = relay;
        boss._animatorManager = anim;

        // Must come before the renderers are gathered below, which would otherwise find an empty
        // model.
        figure(world, model);
        var render = model.AddComponent<EnemyRenderManager>();
        var parts = new List<MeshRenderer>();
        // The root is inactive at this point, so inactive nodes have to be included. The search
        // starts at the model, which keeps the health bar's boxes out of the list.
        model.GetComponentsInChildren(parts, includeInactive: true);
        // The first renderer found goes in its own field and the remaining ones in the list, so
        // none is held twice. A figure must draw at least one shape, or this index throws.
        render._meshRender = parts[0];
        render._modelParts = [.. parts.Skip(1)];
        boss._renderManager = render;

        // Slightly above mid-height: a look height of 6 puts it at 3.3.
        boss._center = world.CreateNode("Center", new Vector3(0f, look.Height * 0.55f, 0f), root);
        var volume = world.CreateNode("HitVolume", root);
        volume.Tag = ColliderTag.ENEMY;
        var box = volume.AddComponent<TriggerVolume>();
        box.Shape = TriggerShape.Box;
        // Raised by half its height so that the box stands on the ground: a hit height of 5 gives
        // a centre at 2.5 and a span from 0 to 5. The size comes from the catalogue, not from the
        // shapes, so a reshaped figure may need a new HitSize there.
        box.Center = new Vector3(0f, look.HitSize.Y * 0.5f, 0f);
        box.Size = look.HitSize;
        boss._boxCollider = volume;

        // Measured to the bar's middle; the frame is 0.46 high, so its lower edge clears the look
        // height by 0.67.
        boss._hpManager = HealthBar(world, root, look.Height + 0.9f);
        return root;
    }

    // a dark frame and a fill (red, or orange in the safe palette) anchored at its left end, so that scaling the fill along x empties it leftwards
    private static HpManager HealthBar(World world, Node root, float height)
    {
        // Width of the full fill. The frame adds 0.16, which leaves a border of 0.08 at each end.
        const float width = 3.2f;
        var bar = world.CreateNode("HpBar", new Vector3(0f, height, 0f), root);
        bar.AddComponent<Billboard>();
        Part(world, bar, "Frame", MeshShape.Box, Vector3.Zero, new Vector3(width + 0.16f, 0.46f, 0.08f), Color.Rgb(30, 24, 28));
        // The node sits at the bar's left end, x = -1.6. At z = -0.05 the fill reaches -0.08, past
        // the frame's face at -0.04, so the frame does not hide it.
        var fill = world.CreateNode("Fill", new Vector3(-width * 0.5f, 0f, -0.05f), bar);
        var r = fill.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        // Shifts the box half a width right of its node, so it spans 0 to 3.2 from the pivot. With
        // an x scale of 0.5 it covers -1.6 to 0 in the bar: the left end stays put and the right
        // end moves.
        r.Offset = new Vector3(width * 0.5f, 0f, 0f);
        r.Size = new Vector3(width, 0.32f, 0.06f);
        var hp = bar.AddComponent<HpManager>();
        hp._hpBar = fill;
        hp._fill = r;
        // Called after _fill is assigned, since no colour is given to the fill renderer above.
        hp.ApplyPalette();
        return hp;
    }

    // ---------- the six figures (model space: +z is the boss's front, y up, feet at 0) ----------

    private static void Ogre(World w, Node m)
    {
        // Shapes overlap on purpose to hide the joints: the belly spans y 1.35 to 3.85 and the
        // chest 2.7 to 4.3. Each is a separate child of the model, so moving an arm does not carry
        // the club along.
        var skin = Color.Rgb(104, 150, 70);
        var cloth = Color.Rgb(120, 80, 44);
        Part(w, m, "Belly", MeshShape.Sphere, new Vector3(0f, 2.6f, 0f), new Vector3(2.6f, 2.5f, 2.1f), skin);
        Part(w, m, "Chest", MeshShape.Sphere, new Vector3(0f, 3.5f, -0.1f), new Vector3(2.4f, 1.6f, 1.7f), skin);
        Part(w, m, "Head", MeshShape.Sphere, new Vector3(0f, 4.6f, 0.25f), new Vector3(1.2f, 1.1f, 1.1f), skin);
        Part(w, m, "Jaw", MeshShape.Box, new Vector3(0f, 4.25f, 0.55f), new Vector3(0.9f, 0.35f, 0.5f), Color.Rgb(90, 132, 60));
        Part(w, m, "TuskLeft", MeshShape.Cone, new Vector3(-0.3f, 4.5f, 0.8f), new Vector3(0.14f, 0.4f, 0.14f), Color.Rgb(240, 232, 210));
        Part(w, m, "TuskRight", MeshShape.Cone, new Vector3(0.3f, 4.5f, 0.8f), new Vector3(0.14f, 0.4f, 0.14f), Color.Rgb(240, 232, 210));
        SoftGlow(w, m, "EyeLeft", MeshShape.Sphere, new Vector3(-0.25f, 4.8f, 0.75f), new Vector3(0.16f), Color.Rgb(250, 220, 40));
        SoftGlow(w, m, "EyeRight", MeshShape.Sphere, new Vector3(0.25f, 4.8f, 0.75f), new Vector3(0.16f), Color.Rgb(250, 220, 40));
        Part(w, m, "ArmLeft", MeshShape.Capsule, new Vector3(-1.55f, 2.9f, 0f), new Vector3(0.7f, 2.4f, 0.7f), skin, new Vector3(0f, 0f, -12f));
        // The -30 degree pitch swings the lower end about 0.6 forward, towards the club.
        Part(w, m, "ArmRight", MeshShape.Capsule, new Vector3(1.55f, 2.9f, 0.2f), new Vector3(0.7f, 2.4f, 0.7f), skin, new Vector3(-30f, 0f, 12f));
        Part(w, m, "Loincloth", MeshShape.Cylinder, new Vector3(0f, 1.45f, 0f), new Vector3(2.3f, 0.6f, 1.9f), cloth);
        Part(w, m, "LegLeft", MeshShape.Cylinder, new Vector3(-0.6f, 0.6f, 0f), new Vector3(0.85f, 1.2f, 0.85f), skin);
        Part(w, m, "LegRight", MeshShape.Cylinder, new Vector3(0.6f, 0.6f, 0f), new Vector3(0.85f, 1.2f, 0.85f), skin);
        // Tilted 60 degrees forward, the 2.2 long handle has its upper end near y 3.15, z 2.05,
        // which is where the club head is centred. Change the tilt or length and the head must
        // move too.
        Part(w, m, "ClubHandle", MeshShape.Cylinder, new Vector3(1.75f, 2.6f, 1.1f), new Vector3(0.25f, 2.2f, 0.25f), Color.Rgb(92, 60, 36), new Vector3(60f, 0f, 0f));
        Part(w, m, "ClubHead", MeshShape.Sphere, new Vector3(1.75f, 3.2f, 2.1f), new Vector3(0.9f, 0.9f, 1.2f), Color.Rgb(110, 72, 40));
    }

    /// <summary>
    /// Stacked boxes whose heights meet: legs 0 to 1.5, hips to 2.2, torso 2.1 to 4.3, head to 5.2.
    /// Changing one height means shifting those above it.
    /// </summary>
    private static void Golem(World w, Node m)
    {
        var stone = Color.Rgb(128, 124, 118);
        var dark = Color.Rgb(86, 82, 78);
        var rune = Color.Rgb(60, 220, 240);
        Part(w, m, "Torso", MeshShape.Box, new Vector3(0f, 3.2f, 0f), new Vector3(2.8f, 2.2f, 1.8f), stone);
        Part(w, m, "Hips", MeshShape.Box, new Vector3(0f, 1.85f, 0f), new Vector3(2.0f, 0.7f, 1.4f), dark);
        Part(w, m, "Head", MeshShape.Box, new Vector3(0f, 4.75f, 0.2f), new Vector3(1.1f, 0.9f, 1.0f), stone);
        // The head's front face is at z 0.7 and this strip reaches 0.75; moved back by more than
        // 0.05 it would vanish inside the head.
        SoftGlow(w, m, "Eyes", MeshShape.Box, new Vector3(0f, 4.8f, 0.72f), new Vector3(0.8f, 0.16f, 0.06f), rune);
        // Centred on the torso's front face at z 0.9, so half of the sphere shows.
        SoftGlow(w, m, "Core", MeshShape.Sphere, new Vector3(0f, 3.3f, 0.9f), new Vector3(0.6f), rune);
        Part(w, m, "ShoulderLeft", MeshShape.Box, new Vector3(-1.85f, 3.9f, 0f), new Vector3(1.1f, 1.0f, 1.2f), dark);
        Part(w, m, "ShoulderRight", MeshShape.Box, new Vector3(1.85f, 3.9f, 0f), new Vector3(1.1f, 1.0f, 1.2f), dark);
        Part(w, m, "ArmLeft", MeshShape.Box, new Vector3(-1.9f, 2.7f, 0f), new Vector3(0.8f, 1.6f, 0.8f), stone);
        Part(w, m, "ArmRight", MeshShape.Box, new Vector3(1.9f, 2.7f, 0f), new Vector3(0.8f, 1.6f, 0.8f), stone);
        Part(w, m, "FistLeft", MeshShape.Box, new Vector3(-1.95f, 1.55f, 0.1f), new Vector3(1.2f, 1.0f, 1.2f), dark);
        Part(w, m, "FistRight", MeshShape.Box, new Vector3(1.95f, 1.55f, 0.1f), new Vector3(1.2f, 1.0f, 1.2f), dark);
        Part(w, m, "LegLeft", MeshShape.Box, new Vector3(-0.65f, 0.75f, 0f), new Vector3(0.9f, 1.5f, 1.0f), stone);
        Part(w, m, "LegRight", MeshShape.Box, new Vector3(0.65f, 0.75f, 0f), new Vector3(0.9f, 1.5f, 1.0f), stone);
        Part(w, m, "Moss", MeshShape.Box, new Vector3(0.6f, 4.35f, -0.3f), new Vector3(0.9f, 0.12f, 0.9f), Color.Rgb(80, 130, 60));
    }

    /// <summary>
    /// Left and right shapes mirror x, and a roll about z changes sign with it: +30 leans the left
    /// horn towards -x, -30 the right one towards +x, so both point outwards.
    /// </summary>
    private static void Knight(World w, Node m)
    {
        var steel = Color.Rgb(70, 74, 90);
        var trim = Color.Rgb(200, 170, 70);
        Part(w, m, "Cape", MeshShape.Box, new Vector3(0f, 3.2f, -0.75f), new Vector3(2.2f, 3.6f, 0.1f), Color.Rgb(150, 20, 30), new Vector3(-8f, 0f, 0f));
        Part(w, m, "Torso", MeshShape.Box, new Vector3(0f, 3.6f, 0f), new Vector3(2.0f, 2.0f, 1.2f), steel);
        Part(w, m, "Belt", MeshShape.Box, new Vector3(0f, 2.55f, 0f), new Vector3(1.8f, 0.3f, 1.1f), trim);
        // Turned upside down compared with the unturned cones; its upper end at y 2.5 is hidden by
        // the belt, which spans 2.4 to 2.7.
        Part(w, m, "Skirt", MeshShape.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(1.9f, 1.0f, 1.3f), steel, new Vector3(180f, 0f, 0f));
        Part(w, m, "Helmet", MeshShape.Cylinder, new Vector3(0f, 5.05f, 0f), new Vector3(0.95f, 1.0f, 0.95f), steel);
        SoftGlow(w, m, "Visor", MeshShape.Box, new Vector3(0f, 5.1f, 0.46f), new Vector3(0.6f, 0.1f, 0.06f), Color.Rgb(240, 60, 40));
        Part(w, m, "HornLeft", MeshShape.Cone, new Vector3(-0.6f, 5.6f, 0f), new Vector3(0.22f, 0.8f, 0.22f), Color.Rgb(230, 220, 200), new Vector3(0f, 0f, 30f));
        Part(w, m, "HornRight", MeshShape.Cone, new Vector3(0.6f, 5.6f, 0f), new Vector3(0.22f, 0.8f, 0.22f), Color.Rgb(230, 220, 200), new Vector3(0f, 0f, -30f));
        Part(w, m, "PauldronLeft", MeshShape.Sphere, new Vector3(-1.2f, 4.4f, 0f), new Vector3(0.9f, 0.7f, 0.9f), trim);
        Part(w, m, "PauldronRight", MeshShape.Sphere, new Vector3(1.2f, 4.4f, 0f), new Vector3(0.9f, 0.7f, 0.9f), trim);
        Part(w, m, "ArmLeft", MeshShape.Capsule, new Vector3(-1.3f, 3.3f, 0.1f), new Vector3(0.5f, 1.8f, 0.5f), steel);
        Part(w, m, "ArmRight", MeshShape.Capsule, new Vector3(1.3f, 3.3f, 0.1f), new Vector3(0.5f, 1.8f, 0.5f), steel);
        Part(w, m, "Shield", MeshShape.Box, new Vector3(-1.65f, 3.0f, 0.5f), new Vector3(0.15f, 1.9f, 1.3f), Color.Rgb(40, 60, 140));
        // The stud on the shield, standing out past its outer face at x -1.725 to -1.85.
        Part(w, m, "ShieldBoss", MeshShape.Sphere, new Vector3(-1.75f, 3.0f, 0.5f), new Vector3(0.2f, 0.5f, 0.5f), trim);
        // Held upright from y 2.3 to 5.7, with the guard across its lower end.
        Part(w, m, "Blade", MeshShape.Box, new Vector3(1.4f, 4.0f, 0.9f), new Vector3(0.12f, 3.4f, 0.35f), Color.Rgb(210, 214, 224));
        Part(w, m, "Guard", MeshShape.Box, new Vector3(1.4f, 2.25f, 0.9f), new Vector3(0.2f, 0.18f, 0.9f), trim);
        Part(w, m, "LegLeft", MeshShape.Box, new Vector3(-0.45f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.7f), steel);
        Part(w, m, "LegRight", MeshShape.Box, new Vector3(0.45f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.7f), steel);
    }

    /// <summary>
    /// The legs and feet both start at y 0, and the feet reach forward to z 1.0.
    /// </summary>
    private static void Mech(World w, Node m)
    {
        var hull = Color.Rgb(230, 190, 40);
        var dark = Color.Rgb(44, 44, 50);
        Part(w, m, "LegLeft", MeshShape.Cylinder, new Vector3(-0.9f, 1.1f, 0f), new Vector3(0.6f, 2.2f, 0.6f), dark);
        Part(w, m, "LegRight", MeshShape.Cylinder, new Vector3(0.9f, 1.1f, 0f), new Vector3(0.6f, 2.2f, 0.6f), dark);
        Part(w, m, "FootLeft", MeshShape.Box, new Vector3(-0.9f, 0.15f, 0.3f), new Vector3(0.9f, 0.3f, 1.4f), hull);
        Part(w, m, "FootRight", MeshShape.Box, new Vector3(0.9f, 0.15f, 0.3f), new Vector3(0.9f, 0.3f, 1.4f), hull);
        Part(w, m, "Hips", MeshShape.Box, new Vector3(0f, 2.4f, 0f), new Vector3(2.4f, 0.6f, 1.4f), dark);
        Part(w, m, "Cabin", MeshShape.Sphere, new Vector3(0f, 3.7f, 0f), new Vector3(2.6f, 2.2f, 2.2f), hull);
        SoftGlow(w, m, "Cockpit", MeshShape.Sphere, new Vector3(0f, 3.9f, 0.95f), new Vector3(1.2f, 0.6f, 0.5f), Color.Rgb(90, 200, 255));
        Part(w, m, "Stripe", MeshShape.Box, new Vector3(0f, 3.0f, 0.95f), new Vector3(1.6f, 0.2f, 0.2f), dark);
        // The quarter turn about x lays the cylinder along z, so its 2.2 height becomes barrel
        // length, from z -0.3 to 1.9. The muzzle glow is centred on that front end.
        Part(w, m, "CannonLeft", MeshShape.Cylinder, new Vector3(-1.7f, 3.5f, 0.8f), new Vector3(0.55f, 2.2f, 0.55f), dark, new Vector3(90f, 0f, 0f));
        Part(w, m, "CannonRight", MeshShape.Cylinder, new Vector3(1.7f, 3.5f, 0.8f), new Vector3(0.55f, 2.2f, 0.55f), dark, new Vector3(90f, 0f, 0f));
        SoftGlow(w, m, "MuzzleLeft", MeshShape.Sphere, new Vector3(-1.7f, 3.5f, 1.9f), new Vector3(0.4f), Color.Rgb(255, 120, 30));
        SoftGlow(w, m, "MuzzleRight", MeshShape.Sphere, new Vector3(1.7f, 3.5f, 1.9f), new Vector3(0.4f), Color.Rgb(255, 120, 30));
        Part(w, m, "Antenna", MeshShape.Cylinder, new Vector3(0.6f, 5.2f, -0.3f), new Vector3(0.06f, 1.2f, 0.06f), dark);
        // Sits on the antenna's tip at y 5.8.
        SoftGlow(w, m, "Beacon", MeshShape.Sphere, new Vector3(0.6f, 5.85f, -0.3f), new Vector3(0.2f), Color.Rgb(255, 40, 40));
        Part(w, m, "Exhaust", MeshShape.Cylinder, new Vector3(0f, 4.2f, -1.1f), new Vector3(0.5f, 1.0f, 0.5f), dark);
    }

    /// <summary>
    /// The one four-legged figure, long in z: the snout reaches 3.55 in front and the tail about
    /// -3.2 behind.
    /// </summary>
    private static void Beast(World w, Node m)
    {
        var hide = Color.Rgb(196, 86, 40);
        var belly = Color.Rgb(230, 170, 110);
        var horn = Color.Rgb(240, 236, 220);
        // Laid along z by the quarter turn, so size y (4.4) is the body's length and size z its
        // thickness up and down. The belly below is turned the same way.
        Part(w, m, "Body", MeshShape.Capsule, new Vector3(0f, 2.3f, 0f), new Vector3(2.4f, 4.4f, 2.4f), hide, new Vector3(90f, 0f, 0f));
        Part(w, m, "Belly", MeshShape.Capsule, new Vector3(0f, 1.9f, 0f), new Vector3(1.8f, 3.4f, 1.6f), belly, new Vector3(90f, 0f, 0f));
        Part(w, m, "Hump", MeshShape.Sphere, new Vector3(0f, 3.4f, 0.6f), new Vector3(1.9f, 1.4f, 1.9f), hide);
        Part(w, m, "Head", MeshShape.Box, new Vector3(0f, 3.0f, 2.5f), new Vector3(1.4f, 1.2f, 1.3f), hide);
        Part(w, m, "Snout", MeshShape.Box, new Vector3(0f, 2.7f, 3.25f), new Vector3(1.0f, 0.7f, 0.6f), belly);
        SoftGlow(w, m, "EyeLeft", MeshShape.Sphere, new Vector3(-0.45f, 3.3f, 3.1f), new Vector3(0.2f), Color.Rgb(255, 230, 60));
        SoftGlow(w, m, "EyeRight", MeshShape.Sphere, new Vector3(0.45f, 3.3f, 3.1f), new Vector3(0.2f), Color.Rgb(255, 230, 60));
        Part(w, m, "HornLeft", MeshShape.Cone, new Vector3(-0.7f, 3.9f, 2.6f), new Vector3(0.3f, 1.2f, 0.3f), horn, new Vector3(30f, 0f, 35f));
        Part(w, m, "HornRight", MeshShape.Cone, new Vector3(0.7f, 3.9f, 2.6f), new Vector3(0.3f, 1.2f, 0.3f), horn, new Vector3(30f, 0f, -35f));
        Part(w, m, "LegFrontLeft", MeshShape.Cylinder, new Vector3(-0.9f, 0.7f, 1.3f), new Vector3(0.6f, 1.4f, 0.6f), hide);
        Part(w, m, "LegFrontRight", MeshShape.Cylinder, new Vector3(0.9f, 0.7f, 1.3f), new Vector3(0.6f, 1.4f, 0.6f), hide);
        Part(w, m, "LegBackLeft", MeshShape.Cylinder, new Vector3(-0.9f, 0.7f, -1.3f), new Vector3(0.6f, 1.4f, 0.6f), hide);
        Part(w, m, "LegBackRight", MeshShape.Cylinder, new Vector3(0.9f, 0.7f, -1.3f), new Vector3(0.6f, 1.4f, 0.6f), hide);
        // A pitch of -120 degrees points the cone's upper end backwards and down, while its other
        // end meets the body's rear near z -2.
        Part(w, m, "Tail", MeshShape.Cone, new Vector3(0f, 2.8f, -2.6f), new Vector3(0.4f, 1.4f, 0.4f), hide, new Vector3(-120f, 0f, 0f));
    }

    /// <summary>
    /// Has no legs: the robe itself reaches the ground, spanning y 0 to 4.4.
    /// </summary>
    private static void Warlock(World w, Node m)
    {
        var robe = Color.Rgb(92, 40, 140);
        var bone = Color.Rgb(236, 232, 220);
        var magic = Color.Rgb(120, 255, 140);
        Part(w, m, "Robe", MeshShape.Cone, new Vector3(0f, 2.2f, 0f), new Vector3(2.6f, 4.4f, 2.6f), robe);
        Part(w, m, "Sash", MeshShape.Cylinder, new Vector3(0f, 2.6f, 0f), new Vector3(1.3f, 0.25f, 1.3f), Color.Rgb(210, 170, 60));
        Part(w, m, "Shoulders", MeshShape.Sphere, new Vector3(0f, 4.2f, 0f), new Vector3(2.0f, 0.9f, 1.3f), robe);
        Part(w, m, "Skull", MeshShape.Sphere, new Vector3(0f, 5.0f, 0.1f), new Vector3(0.9f, 1.0f, 0.9f), bone);
        SoftGlow(w, m, "EyeLeft", MeshShape.Sphere, new Vector3(-0.2f, 5.05f, 0.5f), new Vector3(0.16f), magic);
        SoftGlow(w, m, "EyeRight", MeshShape.Sphere, new Vector3(0.2f, 5.05f, 0.5f), new Vector3(0.16f), magic);
        // Set back by 0.1, so its lower rim comes forward only to z 0.55 while the eyes reach 0.58
        // and stay in sight.
        Part(w, m, "Hood", MeshShape.Cone, new Vector3(0f, 5.7f, -0.1f), new Vector3(1.3f, 1.5f, 1.3f), Color.Rgb(70, 28, 110));
        Part(w, m, "SleeveLeft", MeshShape.Cone, new Vector3(-1.1f, 3.6f, 0.3f), new Vector3(0.7f, 1.6f, 0.7f), robe, new Vector3(0f, 0f, 20f));
        Part(w, m, "SleeveRight", MeshShape.Cone, new Vector3(1.1f, 3.6f, 0.3f), new Vector3(0.7f, 1.6f, 0.7f), robe, new Vector3(0f, 0f, -20f));
        Part(w, m, "Staff", MeshShape.Cylinder, new Vector3(1.5f, 3.0f, 0.6f), new Vector3(0.14f, 5.6f, 0.14f), Color.Rgb(90, 62, 40));
        // Encloses the staff's top end at y 5.8, so a change to the staff's length or place must
        // be matched here.
        SoftGlow(w, m, "Orb", MeshShape.Sphere, new Vector3(1.5f, 6.0f, 0.6f), new Vector3(0.7f), magic);
        // A flat ring, 3.4 across, around the robe at y 3.0 rather than above the head.
        Part(w, m, "Halo", MeshShape.Torus, new Vector3(0f, 3.0f, 0f), new Vector3(3.4f, 0.12f, 3.4f), magic);
    }
}
