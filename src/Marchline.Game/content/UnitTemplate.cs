/*
 * Turns the outfit catalogue and the clip timings into one registered template, which builds a
 * crowd unit with every outfit already on it. Register loads both once and makes the base
 * animation set, then an override set per outfit; the template's lambda shares them among units.
 * Build creates the components, two capsules and the animated model, then hangs the outfits on the
 * model, switched off and listed by stage and outfit. BuildOutfit fills one such list through the
 * hat, armour, flourish and gun builders, which choose shapes by enum value and take most colours
 * from the look.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using static Marchline.Game.ModelParts;

namespace Marchline.Game;

/// <summary>
/// The crowd unit "Player/Player": a soldier of boxes and spheres facing +z, with the outfit catalogue of every
/// age stage (a standard and a shop outfit each). From stage to stage the uniform, the headgear, the armour
/// and the gun change, from a recruit's cap and pistol to powered armour and a cannon; a shop outfit recolours
/// its stage's kit and adds a cape or a plume. The walk, the sit and the standing attack are firing clips
/// (key-frame event 1 once per cycle, paced by "AttackSpeedMultiplier"); the death clip ends with event 2.
/// </summary>
internal static class UnitTemplate
{
    public const string PATH = GameConstants.PATH_PREFAB_PLAYER;

    /// <summary>
    /// Fixed colours that a look cannot change: skin for the head and hands, and a dark and a metal
    /// tone for boots, straps, barrels and similar fittings.
    /// </summary>
    private static readonly Color Skin = Color.Rgb(238, 198, 160);
    private static readonly Color Boots = Color.Rgb(42, 36, 32);
    private static readonly Color Steel = Color.Rgb(70, 72, 78);

    /// <summary>Reads the outfit catalogue and the clip timings from the library's content and registers the unit dressed in it.</summary>
    public static void Register(ResourceLibrary resources)
    {
        var stages = OutfitCatalogue.Load(resources.LoadText).Stages;
        var animations = Animations(AnimationClips.Load(resources.LoadText).Soldier);
        // The base set has to exist first, because the outfit sets are built over it. The lambda
        // below captures all three values, so building a unit reads no content and makes no new
        // controllers.
        var outfitAnimations = BuildOutfitAnimations(stages, animations);
        resources.RegisterTemplate(PATH, w => Build(w, stages, animations, outfitAnimations));
    }

    // the base animation set, which every outfit overrides; at a fire rate of 1 the firing clips' length is one
    // shot's cycle
    private static AnimatorController Animations(ClipTimings t)
    {
        const string param = PlayerAnimationManager.ATTACK_SPEED_MULTIPLIER;
        // The event's time is the clip's SHOT mark, so the moment of firing within the cycle is
        // set by the timing data. The handler is given by name, and nameof turns a rename of that
        // method into a compile error instead of a lost event.
        KeyFrameEvent[] Shot(string clip) =>
            [new KeyFrameEvent(t.Event(clip, AnimationClips.SHOT), nameof(AnimationEvent.TriggerEventDictionary), PlayerAnimationEventCode.ATTACK)];
        // The death event sits at the clip's END mark and carries its own code, which lets a
        // listener tell a finished death from a shot.
        var deadEnd = new KeyFrameEvent(t.Event(PlayerAnimationState.DEAD, AnimationClips.END), nameof(AnimationEvent.TriggerEventDictionary),
            PlayerAnimationEventCode.DEAD);
        // The three firing clips take their speed from one parameter, which starts at 1. A clip of
        // 0.6 s at a value of 2 loops in 0.3 s and so fires twice as often. Idle, victory and
        // death are not tied to it, so a faster fire rate leaves their pace alone.
        return new AnimatorController("Player")
            .AddFloat(param, 1f)
            .AddState(new AnimationClipInfo(PlayerAnimationState.IDLE, t.Seconds(PlayerAnimationState.IDLE), loop: true))
            .AddState(new AnimationClipInfo(PlayerAnimationState.WALK, t.Seconds(PlayerAnimationState.WALK), loop: true, speedParameter: param,
                events: Shot(PlayerAnimationState.WALK)))
            .AddState(new AnimationClipInfo(PlayerAnimationState.SIT, t.Seconds(PlayerAnimationState.SIT), loop: true, speedParameter: param,
                events: Shot(PlayerAnimationState.SIT)))
            .AddState(new AnimationClipInfo(PlayerAnimationState.ATTACK, t.Seconds(PlayerAnimationState.ATTACK), loop: true, speedParameter: param,
                events: Shot(PlayerAnimationState.ATTACK)))
            .AddState(new AnimationClipInfo(PlayerAnimationState.DEAD, t.Seconds(PlayerAnimationState.DEAD), events: [deadEnd]))
            .AddState(new AnimationClipInfo(PlayerAnimationState.VICTORY, t.Seconds(PlayerAnimationState.VICTORY), loop: true));
    }

    // each outfit has its own idle; the firing clips stay the same so that an outfit never changes the fire rate;
    // one override set per outfit, made once and shared by every unit
    private static AnimatorController[][] BuildOutfitAnimations(IReadOnlyList<OutfitStage> stages, AnimatorController animations)
    {
        // Indexed by stage, then by outfit, with 0 for the standard look and 1 for the shop look.
        // Build reads it with the same two indexes, so both places must list the looks in the same
        // order.
        var sets = new AnimatorController[stages.Count][];
        for (int s = 0; s < stages.Count; s++)
        {
            OutfitLook[] outfits = [stages[s].Standard, stages[s].Shop];
            sets[s] = new AnimatorController[outfits.Length];
            for (int o = 0; o < outfits.Length; o++)
            {
                var look = outfits[o];
                // Only the idle state is replaced, with the look's own length and with neither an
                // event nor a speed parameter. The other states come from the base set.
                sets[s][o] = new AnimatorController("Player/" + look.Name, animations)
                    .Override(new AnimationClipInfo(PlayerAnimationState.IDLE, look.IdleSeconds, loop: true));
            }
        }
        return sets;
    }

    /// <summary>
    /// Puts one unit together on an inactive root, so that links, capsules and outfits are in place
    /// before it is switched on. The catalogue and the animation sets are only read here, because
    /// other units use the same objects.
    /// </summary>
    private static Node Build(World world, IReadOnlyList<OutfitStage> stages, AnimatorController animations, AnimatorController[][] outfitAnimations)
    {
        var root = world.CreateNode("Player", null, active: false);
        var unit = root.AddComponent<PlayerBase>();
        var render = root.AddComponent<PlayerRenderManager>();
        var outfits = root.AddComponent<PlayerOutfitManager>();
        var anim = root.AddComponent<PlayerAnimationManager>();
        var attack = root.AddComponent<PlayerAttack>();
        var relay = root.AddComponent<PlayerColliderTrigger>();
        // The links run both ways: the unit reaches its managers, while render, attack and relay
        // reach back through _base. A new helper that needs the unit has to be linked by hand here
        // too.
        unit.renderManager = render;
        unit.outfitManager = outfits;
        unit.animationManager = anim;
        unit.attackManager = attack;
        render._base = unit;
        attack._base = unit;
        relay._base = unit;

        // the trigger through which enemies, saws and pillars meet the unit
        var trigger = root.AddComponent<TriggerVolume>();
        // A centre at half the height stands the capsule on the ground: it runs from y = 0 to 1.5,
        // just over the top of the head at 1.32 + 0.155 = 1.475.
        trigger.Shape = TriggerShape.Capsule;
        trigger.Center = new Vector3(0f, 0.75f, 0f);
        trigger.Radius = 0.26f;
        trigger.Height = 1.5f;
        trigger.Group = CrowdContent.CROWD_GROUP;
        unit.capsuleColliderTrigger = trigger;

        // A second capsule, on a child node next to PlayerCollider. Height and group match the
        // trigger's, but the radius is 0.22 against 0.26, so the trigger reaches 0.04 further out
        // all round.
        var bodyNode = world.CreateNode("Body", root);
        bodyNode.AddComponent<PlayerCollider>();
        var body = bodyNode.AddComponent<TriggerVolume>();
        body.Shape = TriggerShape.Capsule;
        body.Center = new Vector3(0f, 0.75f, 0f);
        body.Radius = 0.22f;
        body.Height = 1.5f;
        body.Group = CrowdContent.CROWD_GROUP;
        unit.capsuleCollider = body;

        var model = world.CreateNode("Model", root);
        var animator = model.AddComponent<Animator>();
        // The base set is only the starting controller; each outfit config below carries an
        // override set that can take its place.
        animator.Controller = animations;
        anim._animator = animator;
        // The clips' events name a method of AnimationEvent, hence this component beside the
        // animator.
        anim._animationEvent = model.AddComponent<AnimationEvent>();

        // what every outfit shares
        Part(world, model, "Head", MeshShape.Sphere, new Vector3(0f, 1.32f, 0.01f), new Vector3(0.3f, 0.31f, 0.3f), Skin);
        Part(world, model, "HandLeft", MeshShape.Sphere, new Vector3(-0.29f, 0.7f, 0.02f), new Vector3(0.11f), Skin);
        Part(world, model, "HandRight", MeshShape.Sphere, new Vector3(0.29f, 0.7f, 0.02f), new Vector3(0.11f), Skin);
        Part(world, model, "BootLeft", MeshShape.Box, new Vector3(-0.11f, 0.05f, 0.03f), new Vector3(0.18f, 0.1f, 0.26f), Boots);
        Part(world, model, "BootRight", MeshShape.Box, new Vector3(0.11f, 0.05f, 0.03f), new Vector3(0.18f, 0.1f, 0.26f), Boots);

        // The outfits are all built up front, so a change of outfit needs only nodes switched on
        // and off. The price is that the node count of each unit grows with the catalogue.
        for (int s = 0; s < stages.Count; s++)
        {
            var collection = new PlayerSkinCollection();
            OutfitLook[] looks = [stages[s].Standard, stages[s].Shop];
            for (int o = 0; o < looks.Length; o++)
            {
                var config = new OutfitEntityConfig { animator = outfitAnimations[s][o] };
                // The id keeps part names apart: stage index 2 with the shop look gives S2O1, so
                // its torso is TorsoS2O1. The list belongs to the config, and BuildOutfit fills it
                // in place.
                BuildOutfit(world, model, looks[o], string.Create(CultureInfo.InvariantCulture, $"S{s}O{o}"), config.listOutfit);
                for (int i = 0; i < config.listOutfit.Count; i++)
                {
                    // Switched off here because the outfits share the same space on the body and
                    // would otherwise show through one another. Until one list is switched on, the
                    // unit has only its head, hands and boots.
                    config.listOutfit[i].SetActive(false);
                }
                // Configs and collections are appended in loop order, so a position in these lists
                // is the outfit index and the stage index.
                collection.listOutfit.Add(config);
            }
            outfits._playersSkinCollection.Add(collection);
        }

        // bullets leave from in front of the gun, at chest height
        attack._firePos = world.CreateNode("FirePos", new Vector3(0.2f, 0.95f, 0.75f), root);
        return root;
    }

    // one outfit: the parts are children of the animated model, named so that a renderer can pose them
    private static void BuildOutfit(World w, Node m, OutfitLook look, string id, List<Node> parts)
    {
        // A part has to reach the list to be switched with its outfit; one left out would stay
        // visible under the others.
        void Add(MeshRenderer r) => parts.Add(r.Node);

        // Boxes are given by centre and full size. The torso spans 0.93 ± 0.24, from 0.69 to 1.17,
        // and the legs 0.39 ± 0.3, from 0.09 to 0.69, so they meet at the waist, and the legs sink
        // 0.01 into the boots, whose top is at 0.1. Moving one of them means moving its
        // neighbours.
        Add(Part(w, m, "Torso" + id, MeshShape.Box, new Vector3(0f, 0.93f, 0f), new Vector3(0.4f, 0.48f, 0.24f), look.Shirt));
        Add(Part(w, m, "ArmLeft" + id, MeshShape.Box, new Vector3(-0.28f, 0.95f, 0f), new Vector3(0.12f, 0.42f, 0.14f), look.Shirt));
        Add(Part(w, m, "ArmRight" + id, MeshShape.Box, new Vector3(0.28f, 0.95f, 0f), new Vector3(0.12f, 0.42f, 0.14f), look.Shirt));
        Add(Part(w, m, "LegLeft" + id, MeshShape.Box, new Vector3(-0.11f, 0.39f, 0f), new Vector3(0.16f, 0.6f, 0.18f), look.Trousers));
        Add(Part(w, m, "LegRight" + id, MeshShape.Box, new Vector3(0.11f, 0.39f, 0f), new Vector3(0.16f, 0.6f, 0.18f), look.Trousers));

        BuildHat(w, m, look, id, parts);
        BuildArmour(w, m, look, id, parts);
        BuildFlourish(w, m, look, id, parts);
        // The gun joins the list as a single node; its pieces are its children and go with it.
        parts.Add(BuildGun(w, m, look, id));
    }

    /// <summary>
    /// Chooses the headgear by look.Hat and sizes it to sit on the shared head, a sphere 0.3 wide
    /// centred at y = 1.32. The glowing pieces take the accent colour. A value without a case adds
    /// nothing.
    /// </summary>
    private static void BuildHat(World w, Node m, OutfitLook look, string id, List<Node> parts)
    {
        void Add(MeshRenderer r) => parts.Add(r.Node);
        var c = look.HatColor;
        switch (look.Hat)
        {
            case OutfitHat.Cap:
                // The crown's front is at z = 0.15 and the brim runs from 0.09 to 0.23, so 0.08 of
                // it juts out over the face and the overlap leaves no gap.
                Add(Part(w, m, "CapCrown" + id, MeshShape.Cylinder, new Vector3(0f, 1.45f, 0f), new Vector3(0.3f, 0.1f, 0.3f), c));
                Add(Part(w, m, "CapBrim" + id, MeshShape.Box, new Vector3(0f, 1.41f, 0.16f), new Vector3(0.24f, 0.025f, 0.14f), c));
                break;
            case OutfitHat.Beret:
                Add(Part(w, m, "Beret" + id, MeshShape.Sphere, new Vector3(0.03f, 1.45f, -0.01f), new Vector3(0.36f, 0.1f, 0.33f), c,
                    new Vector3(0f, 0f, -12f)));
                Add(Glow(w, m, "BeretBadge" + id, MeshShape.Sphere, new Vector3(-0.09f, 1.46f, 0.14f), new Vector3(0.05f), look.Accent, 0.3f));
                break;
            case OutfitHat.Helmet:
                Add(Part(w, m, "Helmet" + id, MeshShape.Sphere, new Vector3(0f, 1.43f, 0f), new Vector3(0.37f, 0.24f, 0.38f), c));
                // The rim is wider than the shell, 0.42 against 0.37, and so shows as a brim
                // around it.
                Add(Part(w, m, "HelmetRim" + id, MeshShape.Torus, new Vector3(0f, 1.39f, 0f), new Vector3(0.42f, 0.03f, 0.43f), c));
                Add(Part(w, m, "ChinStrap" + id, MeshShape.Box, new Vector3(0f, 1.22f, 0.1f), new Vector3(0.26f, 0.02f, 0.04f), Boots));
                break;
            case OutfitHat.GoggleHelmet:
                Add(Part(w, m, "Helmet" + id, MeshShape.Sphere, new Vector3(0f, 1.44f, 0f), new Vector3(0.38f, 0.26f, 0.39f), c));
                Add(Glow(w, m, "Goggles" + id, MeshShape.Box, new Vector3(0f, 1.45f, 0.17f), new Vector3(0.26f, 0.06f, 0.05f), look.Accent));
                break;
            case OutfitHat.Balaclava:
                // The hood is set back by 0.01 while the head sits forward by 0.01. The hood's
                // front ends at z = 0.15 and the face at 0.16, so a patch of skin stays visible.
                Add(Part(w, m, "Hood" + id, MeshShape.Sphere, new Vector3(0f, 1.34f, -0.01f), new Vector3(0.33f, 0.34f, 0.32f), c));
                Add(Glow(w, m, "NightVision" + id, MeshShape.Cylinder, new Vector3(0f, 1.37f, 0.18f), new Vector3(0.09f, 0.1f, 0.09f), look.Accent,
                    0.6f));
                Add(Part(w, m, "BeretTop" + id, MeshShape.Sphere, new Vector3(0.02f, 1.48f, -0.01f), new Vector3(0.34f, 0.08f, 0.32f), c));
                break;
            case OutfitHat.VisorHelmet:
                // The box spans y = 1.17 to 1.53 and hides nearly the whole head. The visor is
                // centred on its front face at z = 0.18, so half of its 0.03 depth stands out.
                Add(Part(w, m, "FullHelmet" + id, MeshShape.Box, new Vector3(0f, 1.35f, 0f), new Vector3(0.36f, 0.36f, 0.36f), c));
                Add(Glow(w, m, "Visor" + id, MeshShape.Box, new Vector3(0f, 1.37f, 0.18f), new Vector3(0.28f, 0.08f, 0.03f), look.Accent, 0.7f));
                Add(Part(w, m, "HelmetRidge" + id, MeshShape.Box, new Vector3(0f, 1.55f, 0f), new Vector3(0.06f, 0.06f, 0.36f), Steel));
                break;
            case OutfitHat.CrestHelmet:
                Add(Part(w, m, "FullHelmet" + id, MeshShape.Sphere, new Vector3(0f, 1.36f, 0f), new Vector3(0.38f, 0.4f, 0.4f), c));
                Add(Glow(w, m, "Visor" + id, MeshShape.Box, new Vector3(0f, 1.36f, 0.18f), new Vector3(0.3f, 0.07f, 0.05f), look.Accent, 0.8f));
                // The crest takes the armour's colour instead of the hat's, so it can stand out
                // from the helmet below it.
                Add(Part(w, m, "Crest" + id, MeshShape.Wedge, new Vector3(0f, 1.6f, -0.02f), new Vector3(0.05f, 0.16f, 0.38f), look.ArmourColor));
                break;
        }
    }

    /// <summary>
    /// Lays the armour chosen by look.Armour over the torso and limbs that BuildOutfit has placed.
    /// The main pieces are slightly larger than what they cover, which keeps their faces out of the
    /// same plane. Names such as Vest recur between cases without a clash, because an outfit goes
    /// through just one case.
    /// </summary>
    private static void BuildArmour(World w, Node m, OutfitLook look, string id, List<Node> parts)
    {
        void Add(MeshRenderer r) => parts.Add(r.Node);
        var c = look.ArmourColor;
        switch (look.Armour)
        {
            case OutfitArmour.None:
                break;
            case OutfitArmour.Belt:
                // The belt spans y = 0.68 to 0.74, over the seam at 0.69 where torso and legs
                // meet, and stands out 0.01 from the torso all round.
                Add(Part(w, m, "Belt" + id, MeshShape.Box, new Vector3(0f, 0.71f, 0f), new Vector3(0.42f, 0.06f, 0.26f), c));
                break;
            case OutfitArmour.Webbing:
                Add(Part(w, m, "Belt" + id, MeshShape.Box, new Vector3(0f, 0.71f, 0f), new Vector3(0.42f, 0.07f, 0.26f), c));
                // The strap runs from z = 0.115 to 0.135, so it is rooted in the torso, whose
                // front is at 0.12, and still shows. The turn of 28 degrees lays it slantwise
                // across the chest.
                Add(Part(w, m, "Strap" + id, MeshShape.Box, new Vector3(0f, 0.95f, 0.125f), new Vector3(0.06f, 0.46f, 0.02f), c,
                    new Vector3(0f, 0f, 28f)));
                Add(Part(w, m, "Pouch" + id, MeshShape.Box, new Vector3(-0.12f, 0.75f, 0.13f), new Vector3(0.1f, 0.08f, 0.05f), c));
                // a field pack: from behind and above it tells the infantry from the rifleman
                Add(Part(w, m, "Pack" + id, MeshShape.Box, new Vector3(0f, 0.98f, -0.2f), new Vector3(0.32f, 0.36f, 0.16f), c));
                // A cylinder's length lies along y; turned 90 degrees about z, the 0.34 runs
                // across the back, a little wider than the pack at 0.32.
                Add(Part(w, m, "Bedroll" + id, MeshShape.Cylinder, new Vector3(0f, 1.2f, -0.2f), new Vector3(0.1f, 0.34f, 0.1f), look.Trousers,
                    new Vector3(0f, 0f, 90f)));
                break;
            case OutfitArmour.Vest:
                Add(Part(w, m, "Vest" + id, MeshShape.Box, new Vector3(0f, 0.97f, 0f), new Vector3(0.44f, 0.36f, 0.29f), c));
                Add(Part(w, m, "VestPocket" + id, MeshShape.Box, new Vector3(0.1f, 0.92f, 0.15f), new Vector3(0.12f, 0.1f, 0.03f), Steel));
                // a radio on the back with its aerial, standing out of the crowd
                Add(Part(w, m, "Radio" + id, MeshShape.Box, new Vector3(0.06f, 1.0f, -0.19f), new Vector3(0.2f, 0.26f, 0.1f), Steel));
                // The aerial starts at 1.42 - 0.3 = 1.12, just inside the radio, whose top is at
                // 1.13, and ends at 1.72, well above the head.
                Add(Part(w, m, "Aerial" + id, MeshShape.Cylinder, new Vector3(0.12f, 1.42f, -0.2f), new Vector3(0.025f, 0.6f, 0.025f), Boots));
                break;
            case OutfitArmour.VestPads:
                Add(Part(w, m, "Vest" + id, MeshShape.Box, new Vector3(0f, 0.97f, 0f), new Vector3(0.44f, 0.38f, 0.3f), c));
                Add(Part(w, m, "ShoulderPadLeft" + id, MeshShape.Sphere, new Vector3(-0.28f, 1.14f, 0f), new Vector3(0.17f, 0.11f, 0.19f), c));
                Add(Part(w, m, "ShoulderPadRight" + id, MeshShape.Sphere, new Vector3(0.28f, 1.14f, 0f), new Vector3(0.17f, 0.11f, 0.19f), c));
                break;
            case OutfitArmour.Plates:
                Add(Part(w, m, "ChestPlate" + id, MeshShape.Box, new Vector3(0f, 0.98f, 0.02f), new Vector3(0.48f, 0.42f, 0.32f), c));
                Add(Part(w, m, "ShoulderPlateLeft" + id, MeshShape.Box, new Vector3(-0.3f, 1.15f, 0f), new Vector3(0.2f, 0.12f, 0.24f), c));
                Add(Part(w, m, "ShoulderPlateRight" + id, MeshShape.Box, new Vector3(0.3f, 1.15f, 0f), new Vector3(0.2f, 0.12f, 0.24f), c));
                // The knee plates run from z = 0.08 to 0.12, sunk 0.01 into the leg, whose front
                // is at 0.09.
                Add(Part(w, m, "KneeLeft" + id, MeshShape.Box, new Vector3(-0.11f, 0.34f, 0.1f), new Vector3(0.15f, 0.12f, 0.04f), c));
                Add(Part(w, m, "KneeRight" + id, MeshShape.Box, new Vector3(0.11f, 0.34f, 0.1f), new Vector3(0.15f, 0.12f, 0.04f), c));
                break;
            case OutfitArmour.PowerArmour:
                // Here the chest plate takes the shirt's colour, and the armour colour goes to the
                // glowing core, the shoulders and the knees. The core's centre lies on the plate's
                // front, 0.02 + 0.17 = 0.19, so half of the sphere shows.
                Add(Part(w, m, "ChestPlate" + id, MeshShape.Box, new Vector3(0f, 0.99f, 0.02f), new Vector3(0.5f, 0.46f, 0.34f), look.Shirt));
                Add(Glow(w, m, "Core" + id, MeshShape.Sphere, new Vector3(0f, 1.02f, 0.19f), new Vector3(0.1f), c, 0.8f));
                Add(Part(w, m, "ShoulderPlateLeft" + id, MeshShape.Sphere, new Vector3(-0.32f, 1.16f, 0f), new Vector3(0.26f, 0.18f, 0.28f), c));
                Add(Part(w, m, "ShoulderPlateRight" + id, MeshShape.Sphere, new Vector3(0.32f, 1.16f, 0f), new Vector3(0.26f, 0.18f, 0.28f), c));
                Add(Part(w, m, "KneeLeft" + id, MeshShape.Box, new Vector3(-0.11f, 0.34f, 0.1f), new Vector3(0.16f, 0.14f, 0.05f), c));
                Add(Part(w, m, "KneeRight" + id, MeshShape.Box, new Vector3(0.11f, 0.34f, 0.1f), new Vector3(0.16f, 0.14f, 0.05f), c));
                Add(Part(w, m, "Backpack" + id, MeshShape.Box, new Vector3(0f, 1.0f, -0.2f), new Vector3(0.3f, 0.34f, 0.14f), Steel));
                break;
        }
    }

    /// <summary>
    /// Adds the one extra piece a look may carry, in its accent colour; a value other than the two
    /// cases leaves the list unchanged.
    /// </summary>
    private static void BuildFlourish(World w, Node m, OutfitLook look, string id, List<Node> parts)
    {
        switch (look.Flourish)
        {
            case OutfitFlourish.Cape:
                parts.Add(Part(w, m, "Cape" + id, MeshShape.Box, new Vector3(0f, 0.86f, -0.16f), new Vector3(0.42f, 0.62f, 0.03f), look.Accent,
                    new Vector3(-8f, 0f, 0f)).Node);
                break;
            case OutfitFlourish.Plume:
                // The cone is 0.26 tall around y = 1.66, so it runs from about 1.53 to 1.79 and
                // clears the top of the head at 1.475.
                parts.Add(Part(w, m, "Plume" + id, MeshShape.Cone, new Vector3(0f, 1.66f, -0.04f), new Vector3(0.09f, 0.26f, 0.09f), look.Accent,
                    new Vector3(-15f, 0f, 0f)).Node);
                break;
        }
    }

    // the gun on its own node (posed with the right hand); it points along +z
    private static Node BuildGun(World w, Node m, OutfitLook look, string id)
    {
        // The pieces below are placed relative to this node, which sits close to the right hand.
        // They need no id in their names, since the node's name has it. A gun value without a case
        // still returns the node, empty, so the outfit list gets its entry.
        var gun = w.CreateNode("Gun" + id, new Vector3(0.27f, 0.74f, 0.12f), m);
        var c = look.GunColor;
        switch (look.Gun)
        {
            case OutfitGun.Pistol:
                Part(w, gun, "Slide", MeshShape.Box, new Vector3(0f, 0.04f, 0.08f), new Vector3(0.05f, 0.06f, 0.18f), c);
                Part(w, gun, "Grip", MeshShape.Box, new Vector3(0f, -0.03f, 0.02f), new Vector3(0.045f, 0.1f, 0.05f), Boots, new Vector3(-15f, 0f, 0f));
                break;
            case OutfitGun.Carbine:
                Part(w, gun, "Barrel", MeshShape.Box, new Vector3(0f, 0.03f, 0.2f), new Vector3(0.05f, 0.06f, 0.5f), Steel);
                Part(w, gun, "Stock", MeshShape.Box, new Vector3(0f, 0.01f, -0.08f), new Vector3(0.06f, 0.09f, 0.2f), c);
                Part(w, gun, "Grip", MeshShape.Box, new Vector3(0f, -0.05f, 0.04f), new Vector3(0.04f, 0.09f, 0.05f), c);
                break;
            case OutfitGun.ScopedRifle:
                // Turned 90 degrees about x, a cylinder's length runs along z: this barrel covers
                // 0.28 ± 0.31, from -0.03 to 0.59. The round barrels of the later guns use the
                // same turn.
                Part(w, gun, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0.28f), new Vector3(0.04f, 0.62f, 0.04f), Steel,
                    new Vector3(90f, 0f, 0f));
                Part(w, gun, "Body", MeshShape.Box, new Vector3(0f, 0.02f, 0.02f), new Vector3(0.07f, 0.1f, 0.34f), c);
                Part(w, gun, "Scope", MeshShape.Cylinder, new Vector3(0f, 0.1f, 0.06f), new Vector3(0.05f, 0.18f, 0.05f), Boots,
                    new Vector3(90f, 0f, 0f));
                // The lens sits at the front end of the scope, 0.06 + 0.09 = 0.15.
                Glow(w, gun, "Lens", MeshShape.Sphere, new Vector3(0f, 0.1f, 0.15f), new Vector3(0.04f), look.Accent, 0.4f);
                break;
            case OutfitGun.AssaultRifle:
                Part(w, gun, "Body", MeshShape.Box, new Vector3(0f, 0.03f, 0.12f), new Vector3(0.08f, 0.11f, 0.46f), c);
                // The barrel begins at z = 0.33, inside the body, which ends at 0.35, so no gap
                // opens between them.
                Part(w, gun, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.04f, 0.44f), new Vector3(0.04f, 0.22f, 0.04f), Steel,
                    new Vector3(90f, 0f, 0f));
                Part(w, gun, "Magazine", MeshShape.Box, new Vector3(0f, -0.08f, 0.16f), new Vector3(0.05f, 0.14f, 0.07f), Steel, new Vector3(12f, 0f, 0f));
                Glow(w, gun, "Sight", MeshShape.Box, new Vector3(0f, 0.11f, 0.12f), new Vector3(0.03f, 0.03f, 0.06f), look.Accent, 0.6f);
                break;
            case OutfitGun.DrumGun:
                Part(w, gun, "Body", MeshShape.Box, new Vector3(0f, 0.03f, 0.14f), new Vector3(0.1f, 0.13f, 0.5f), c);
                // Turned about z, the drum's short side of 0.07 points sideways, and its round
                // face, 0.16 across, shows from the left and the right.
                Part(w, gun, "Drum", MeshShape.Cylinder, new Vector3(0f, -0.09f, 0.12f), new Vector3(0.16f, 0.07f, 0.16f), Steel,
                    new Vector3(0f, 0f, 90f));
                Part(w, gun, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.04f, 0.48f), new Vector3(0.06f, 0.26f, 0.06f), Steel,
                    new Vector3(90f, 0f, 0f));
                Glow(w, gun, "Muzzle", MeshShape.Sphere, new Vector3(0f, 0.04f, 0.62f), new Vector3(0.05f), look.Accent, 0.6f);
                break;
            case OutfitGun.Minigun:
                Part(w, gun, "Housing", MeshShape.Box, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.16f, 0.16f, 0.3f), c);
                for (int i = 0; i < 4; i++)
                {
                    // Quarter turns put the four barrels on a circle of radius 0.045 around the
                    // height 0.02: i = 0 gives x = 0.045, y = 0.02, and i = 1 gives x = 0, y =
                    // 0.065. Neighbours are about 0.064 apart and 0.035 thick, so they stay
                    // separate.
                    float a = i * MathF.PI * 0.5f;
                    Part(w, gun, "Barrel" + i.ToString(CultureInfo.InvariantCulture), MeshShape.Cylinder,
                        new Vector3(MathF.Cos(a) * 0.045f, 0.02f + MathF.Sin(a) * 0.045f, 0.42f), new Vector3(0.035f, 0.5f, 0.035f), Steel,
                        new Vector3(90f, 0f, 0f));
                }
                Part(w, gun, "Ammo", MeshShape.Box, new Vector3(-0.12f, -0.04f, 0f), new Vector3(0.12f, 0.14f, 0.18f), Color.Rgb(120, 100, 40));
                Glow(w, gun, "Muzzle", MeshShape.Torus, new Vector3(0f, 0.02f, 0.67f), new Vector3(0.14f, 0.03f, 0.14f), look.Accent, 0.7f);
                break;
            case OutfitGun.Cannon:
                Part(w, gun, "Breech", MeshShape.Box, new Vector3(0f, 0.04f, 0.02f), new Vector3(0.2f, 0.2f, 0.3f), c);
                Part(w, gun, "Barrel", MeshShape.Cylinder, new Vector3(0f, 0.05f, 0.4f), new Vector3(0.15f, 0.56f, 0.15f), c,
                    new Vector3(90f, 0f, 0f));
                // Turned about x so that the ring goes round the barrel; at 0.2 across against
                // 0.15 it stands clear of the surface.
                Part(w, gun, "Rings", MeshShape.Torus, new Vector3(0f, 0.05f, 0.36f), new Vector3(0.2f, 0.05f, 0.2f), Steel,
                    new Vector3(90f, 0f, 0f));
                // The disc gets its turn through the returned node, after Glow has made it. The
                // barrel ends at 0.4 + 0.28 = 0.68 and the disc covers 0.67 to 0.71, so it caps
                // the tip.
                Glow(w, gun, "Muzzle", MeshShape.Cylinder, new Vector3(0f, 0.05f, 0.69f), new Vector3(0.12f, 0.04f, 0.12f), look.Accent, 0.9f)
                    .Node.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
                Glow(w, gun, "Coil", MeshShape.Box, new Vector3(0f, 0.16f, 0.1f), new Vector3(0.05f, 0.04f, 0.24f), look.Accent, 0.6f);
                break;
        }
        return gun;
    }
}
