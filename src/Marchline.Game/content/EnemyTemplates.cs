using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The road's enemies: humanoids of boxes and spheres facing the oncoming crowd, with an animator playing
/// "idle", "move", "dead", "attack" and "victory". Two stand ("Grunt", "Brute") and two walk at the crowd
/// ("Runner", "Charger"). The hit volume carries the tag "Enemy".
/// </summary>
internal static class EnemyTemplates
{
    public const string PREFIX = "Prefabs/Enemy/";
    public const string GRUNT = PREFIX + "Grunt";
    public const string BRUTE = PREFIX + "Brute";
    public const string RUNNER = PREFIX + "Runner";
    public const string CHARGER = PREFIX + "Charger";

    public static readonly IReadOnlyList<string> Paths = [GRUNT, BRUTE, RUNNER, CHARGER];

    /// <summary>The animation set every road enemy uses, timed by the clip file.</summary>
    private static AnimatorController Animations(ClipTimings t) => new AnimatorController("Enemy")
        .AddState(new AnimationClipInfo(EnemyAnimationState.IDLE, t.Seconds(EnemyAnimationState.IDLE), loop: true))
        .AddState(new AnimationClipInfo(EnemyAnimationState.MOVE, t.Seconds(EnemyAnimationState.MOVE), loop: true))
        .AddState(new AnimationClipInfo(EnemyAnimationState.DEAD, t.Seconds(EnemyAnimationState.DEAD)))
        .AddState(new AnimationClipInfo(EnemyAnimationState.ATTACK, t.Seconds(EnemyAnimationState.ATTACK)))
        .AddState(new AnimationClipInfo(EnemyAnimationState.VICTORY, t.Seconds(EnemyAnimationState.VICTORY), loop: true));

    private static readonly Color Skin = Color.Rgb(236, 196, 158);
    private static readonly Color Boots = Color.Rgb(45, 40, 38);

    private static readonly Color Bone = Color.Rgb(236, 226, 204);
    private static readonly Color Club = Color.Rgb(70, 54, 44);

    /// <summary>The three colours that make an enemy's palette: shirt and arms, trousers, hood and shoulder spikes.</summary>
    private sealed record Colours(Color Shirt, Color Trousers, Color Hood);

    // magenta, a colour no soldier wears; the safe palette turns every enemy orange against the blue of giving gates
    private sealed record Look(string Name, bool Walks, float Scale, Colours Usual, Colours Safe)
    {
        // the palette parts' colours in the order of EnemyRenderManager._paletteParts, shared by every instance
        public Color[] UsualColors { get; } = PartColors(Usual);

        public Color[] SafeColors { get; } = PartColors(Safe);

        private static Color[] PartColors(Colours c) => [c.Shirt, c.Shirt, c.Shirt, c.Trousers, c.Trousers, c.Hood, c.Hood, c.Hood];
    }

    private static readonly Look[] Looks =
    [
        new("Grunt", false, 1f,
            new(Color.Rgb(200, 40, 150), Color.Rgb(110, 30, 90), Color.Rgb(120, 20, 90)),
            new(Color.Rgb(245, 130, 20), Color.Rgb(120, 52, 10), Color.Rgb(222, 100, 10))),
        new("Brute", false, 1.35f,
            new(Color.Rgb(150, 30, 120), Color.Rgb(96, 24, 80), Color.Rgb(90, 14, 70)),
            new(Color.Rgb(222, 100, 10), Color.Rgb(110, 48, 8), Color.Rgb(245, 130, 20))),
        new("Runner", true, 0.95f,
            new(Color.Rgb(236, 90, 180), Color.Rgb(130, 40, 100), Color.Rgb(170, 40, 120)),
            new(Color.Rgb(255, 150, 40), Color.Rgb(130, 60, 14), Color.Rgb(222, 100, 10))),
        new("Charger", true, 1.25f,
            new(Color.Rgb(120, 16, 96), Color.Rgb(96, 20, 76), Color.Rgb(200, 40, 150)),
            new(Color.Rgb(200, 90, 0), Color.Rgb(116, 50, 6), Color.Rgb(245, 130, 20))),
    ];

    private static MeshRenderer Extra(MeshRenderer on, MeshShape shape, Vector3 offset, Vector3 size, Color color)
    {
        var r = on.Node.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Offset = offset;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>Reads the clip timings from the library's content and registers the four enemies.</summary>
    public static void Register(ResourceLibrary resources)
    {
        var animations = Animations(AnimationClips.Load(resources.LoadText).Enemy);
        foreach (var look in Looks)
        {
            var l = look;
            resources.RegisterTemplate(PREFIX + l.Name, w => Build(w, l, animations));
        }
    }

    private static Node Build(World world, Look look, AnimatorController animations)
    {
        var root = world.CreateNode(look.Name, null, active: false);
        root.LocalScale = new Vector3(look.Scale);
        EnemyBase enemy = look.Walks ? root.AddComponent<EnemyMoving>() : root.AddComponent<EnemyIdle>();
        enemy.type = EnemyType.Enemy;
        enemy._statsManager = root.AddComponent<EnemyStatsManager>();
        enemy._stateManager = root.AddComponent<EnemyStateManager>();

        // the model faces -z, towards the crowd
        var model = world.CreateNode("Model", root);
        model.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = animations;
        var relay = model.AddComponent<AnimationEvent>();
        var anim = model.AddComponent<EnemyAnimatorManager>();
        anim._animator = animator;
        anim._animationEvent = relay;
        enemy._animatorManager = anim;

        // a hooded, horned, spiked figure with a club: no soldier of any age has that outline
        var render = model.AddComponent<EnemyRenderManager>();
        var usual = look.Usual;
        var body = RoadParts.Shape(world, model, "Body", MeshShape.Box, new Vector3(0f, 1.12f, 0f), new Vector3(0.62f, 0.66f, 0.34f), usual.Shirt);
        var hood = RoadParts.Shape(world, model, "Hood", MeshShape.Sphere, new Vector3(0f, 1.68f, -0.02f), new Vector3(0.44f, 0.42f, 0.44f), usual.Hood);
        var armLeft = RoadParts.Shape(world, model, "ArmLeft", MeshShape.Box, new Vector3(-0.42f, 1.1f, 0f), new Vector3(0.17f, 0.6f, 0.18f), usual.Shirt);
        var armRight = RoadParts.Shape(world, model, "ArmRight", MeshShape.Box, new Vector3(0.42f, 1.1f, 0f), new Vector3(0.17f, 0.6f, 0.18f), usual.Shirt);
        var legLeft = RoadParts.Shape(world, model, "LegLeft", MeshShape.Box, new Vector3(-0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), usual.Trousers);
        var legRight = RoadParts.Shape(world, model, "LegRight", MeshShape.Box, new Vector3(0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), usual.Trousers);
        // the spikes ride on the body and the horns on the hood: shapes of those nodes, not nodes of their own
        var spikeLeft = Extra(body, MeshShape.Cone, new Vector3(-0.34f, 0.43f, 0f), new Vector3(0.16f, 0.3f, 0.16f), usual.Hood);
        var spikeRight = Extra(body, MeshShape.Cone, new Vector3(0.34f, 0.43f, 0f), new Vector3(0.16f, 0.3f, 0.16f), usual.Hood);
        var hornLeft = Extra(hood, MeshShape.Cone, new Vector3(-0.17f, 0.26f, 0.02f), new Vector3(0.1f, 0.26f, 0.1f), Bone);
        var hornRight = Extra(hood, MeshShape.Cone, new Vector3(0.17f, 0.26f, 0.02f), new Vector3(0.1f, 0.26f, 0.1f), Bone);
        var parts = new List<MeshRenderer>
        {
            hood, armLeft, armRight, legLeft, legRight, spikeLeft, spikeRight,
            RoadParts.Shape(world, model, "Face", MeshShape.Sphere, new Vector3(0f, 1.64f, 0.1f), new Vector3(0.3f, 0.3f, 0.26f), Skin),
            RoadParts.Shape(world, model, "HandLeft", MeshShape.Sphere, new Vector3(-0.42f, 0.76f, 0f), new Vector3(0.15f), Skin),
            RoadParts.Shape(world, model, "HandRight", MeshShape.Sphere, new Vector3(0.42f, 0.76f, 0f), new Vector3(0.15f), Skin),
            RoadParts.Shape(world, model, "BootLeft", MeshShape.Box, new Vector3(-0.14f, 0.05f, 0.04f), new Vector3(0.24f, 0.1f, 0.32f), Boots),
            RoadParts.Shape(world, model, "BootRight", MeshShape.Box, new Vector3(0.14f, 0.05f, 0.04f), new Vector3(0.24f, 0.1f, 0.32f), Boots),
            hornLeft, hornRight,
            RoadParts.Shape(world, model, "Club", MeshShape.Cylinder, new Vector3(0.42f, 0.98f, 0.22f), new Vector3(0.16f, 0.62f, 0.16f), Club),
        };
        render._meshRender = body;
        render._modelParts = [.. parts];
        render._paletteParts = [body, armLeft, armRight, legLeft, legRight, hood, spikeLeft, spikeRight];
        render._usualColors = look.UsualColors;
        render._safeColors = look.SafeColors;
        render.ApplyPalette();
        enemy._renderManager = render;

        enemy._center = world.CreateNode("Center", new Vector3(0f, 1f, 0f), root);
        enemy._boxCollider = RoadParts.CapsuleVolume(world, root, "HitVolume", ColliderTag.ENEMY, new Vector3(0f, 0.9f, 0f), 0.45f, 1.8f);
        return root;
    }
}
