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

    private sealed record Look(string Name, bool Walks, float Scale, Color Shirt, Color Trousers, Color Helmet, Color Weapon, bool Horns);

    private static readonly Look[] Looks =
    [
        new("Grunt", false, 1f, Color.Rgb(196, 48, 48), Color.Rgb(64, 62, 74), Color.Rgb(120, 30, 30), Color.Rgb(120, 84, 50), false),
        new("Brute", false, 1.35f, Color.Rgb(118, 40, 138), Color.Rgb(48, 38, 60), Color.Rgb(70, 20, 90), Color.Rgb(90, 90, 96), false),
        new("Runner", true, 0.95f, Color.Rgb(236, 128, 36), Color.Rgb(70, 56, 46), Color.Rgb(170, 80, 20), Color.Rgb(200, 200, 210), false),
        new("Charger", true, 1.25f, Color.Rgb(112, 22, 22), Color.Rgb(30, 26, 26), Color.Rgb(40, 10, 10), Color.Rgb(160, 160, 170), true),
    ];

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

        var render = model.AddComponent<EnemyRenderManager>();
        var body = RoadParts.Shape(world, model, "Body", MeshShape.Box, new Vector3(0f, 1.12f, 0f), new Vector3(0.56f, 0.66f, 0.32f), look.Shirt);
        var parts = new List<MeshRenderer>
        {
            RoadParts.Shape(world, model, "Head", MeshShape.Sphere, new Vector3(0f, 1.63f, 0f), new Vector3(0.36f), Skin),
            RoadParts.Shape(world, model, "Helmet", MeshShape.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(0.4f, 0.24f, 0.4f), look.Helmet),
            RoadParts.Shape(world, model, "ArmLeft", MeshShape.Box, new Vector3(-0.38f, 1.1f, 0f), new Vector3(0.16f, 0.6f, 0.18f), look.Shirt),
            RoadParts.Shape(world, model, "ArmRight", MeshShape.Box, new Vector3(0.38f, 1.1f, 0f), new Vector3(0.16f, 0.6f, 0.18f), look.Shirt),
            RoadParts.Shape(world, model, "HandLeft", MeshShape.Sphere, new Vector3(-0.38f, 0.76f, 0f), new Vector3(0.14f), Skin),
            RoadParts.Shape(world, model, "HandRight", MeshShape.Sphere, new Vector3(0.38f, 0.76f, 0f), new Vector3(0.14f), Skin),
            RoadParts.Shape(world, model, "LegLeft", MeshShape.Box, new Vector3(-0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), look.Trousers),
            RoadParts.Shape(world, model, "LegRight", MeshShape.Box, new Vector3(0.14f, 0.42f, 0f), new Vector3(0.22f, 0.78f, 0.24f), look.Trousers),
            RoadParts.Shape(world, model, "BootLeft", MeshShape.Box, new Vector3(-0.14f, 0.05f, 0.04f), new Vector3(0.24f, 0.1f, 0.32f), Boots),
            RoadParts.Shape(world, model, "BootRight", MeshShape.Box, new Vector3(0.14f, 0.05f, 0.04f), new Vector3(0.24f, 0.1f, 0.32f), Boots),
            RoadParts.Shape(world, model, "Weapon", MeshShape.Box, new Vector3(0.38f, 0.95f, 0.3f), new Vector3(0.08f, 0.08f, 0.7f), look.Weapon),
        };
        if (look.Horns)
        {
            parts.Add(RoadParts.Shape(world, model, "HornLeft", MeshShape.Cone, new Vector3(-0.15f, 1.86f, 0f), new Vector3(0.1f, 0.22f, 0.1f), Color.Rgb(230, 220, 200)));
            parts.Add(RoadParts.Shape(world, model, "HornRight", MeshShape.Cone, new Vector3(0.15f, 1.86f, 0f), new Vector3(0.1f, 0.22f, 0.1f), Color.Rgb(230, 220, 200)));
        }
        render._meshRender = body;
        render._modelParts = [.. parts];
        enemy._renderManager = render;

        enemy._center = world.CreateNode("Center", new Vector3(0f, 1f, 0f), root);
        enemy._boxCollider = RoadParts.CapsuleVolume(world, root, "HitVolume", ColliderTag.ENEMY, new Vector3(0f, 0.9f, 0f), 0.45f, 1.8f);
        return root;
    }
}
