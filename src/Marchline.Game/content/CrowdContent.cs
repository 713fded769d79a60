using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The crowd's content: the unit template with its outfit catalogue, the bullets of every age stage and the
/// effects; and the scene factories of the crowd (with its companions and the bullet manager) and of the camera rig.
/// </summary>
public static class CrowdContent
{
    /// <summary>The crowd's volumes (units, bodies, bullets) share this group, so they never report contacts with each other.</summary>
    public const int CROWD_GROUP = 0x43524F57;

    /// <summary>Room between neighbouring units in the formation.</summary>
    public const float UNIT_SPACING = 0.62f;

    /// <summary>Spawn slots: the centre and three hexagonal rings around it.</summary>
    public const int SPAWN_SLOTS = 37;

    /// <summary>Height of the years label above the crowd's centre.</summary>
    public const float YEARS_LABEL_HEIGHT = 2.7f;

    /// <summary>
    /// How far ahead of the centre the label floats: with its height, it keeps clear of the front rank's heads as
    /// the running camera sees them, and of the level title on the home page.
    /// </summary>
    public const float YEARS_LABEL_AHEAD = 1.2f;

    // camera offsets: high enough behind the crowd that a full crowd steered to either side of the road stays in
    // the portrait picture with its label, the crowd in the lower part of the screen, looking far enough down the
    // road that the next gates are readable well before the crowd reaches them
    public static readonly Vector3 CameraOffsetDefault = new(0f, 13.5f, -13.5f);
    public static readonly Vector3 CameraRotationDefault = new(26f, 0f, 0f);
    // the home page: the inner camera much lower and nearer (4 above the road, 7 behind the crowd), the soldiers
    // above the start panel, road behind them; the run's start pulls it back
    public static readonly Vector3 CameraChildDefault = new(0f, -5.68f, 10.04f);
    public static readonly Vector3 CameraChildGameStart = Vector3.Zero;
    public static readonly Vector3 CameraOffsetPillar = new(0f, 9f, -10f);
    public static readonly Vector3 CameraRotationPillar = new(30f, 0f, 0f);
    public static readonly Vector3 CameraOffsetBoss = new(0f, 7.5f, -11f);
    public static readonly Vector3 CameraRotationBoss = new(20f, 0f, 0f);
    public const float CAMERA_SMOOTH = 0.1f;
    public const float CAMERA_FIELD_OF_VIEW = 60f;

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        UnitTemplate.Register(resources);
        BulletTemplates.Register(resources);
        EffectTemplates.Register(resources);
    }

    /// <summary>Every template path this content registers (for the content check).</summary>
    public static IEnumerable<string> TemplatePaths()
    {
        yield return UnitTemplate.PATH;
        for (int i = 0; i < BulletTemplates.Count; i++)
        {
            yield return BulletTemplates.PREFIX + i.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var p in EffectTemplates.Paths)
        {
            yield return p;
        }
    }

    /// <summary>
    /// Builds the crowd under <paramref name="parent"/> (or at the root): the crowd manager and its companions,
    /// the spawn slots, the merge spot, the drone's two places, the years label, the crowd's trigger, and a
    /// bullet manager when the scene has none.
    /// </summary>
    public static PlayerManager BuildCrowd(World world, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (BulletManager.Instance is null)
        {
            world.CreateNode("BulletManager", null, active: false).AddComponent<BulletManager>().Node.SetActive(true);
        }

        var root = world.CreateNode("Player", parent, active: false);
        // pointer sampling first, so that the steering reads this frame's pointer
        var input = root.AddComponent<InputReceiver>();
        var manager = root.AddComponent<PlayerManager>();
        var stats = root.AddComponent<PlayerStatsManager>();
        var state = root.AddComponent<PlayerStateManager>();
        var movement = root.AddComponent<PlayerMovement>();
        var controller = root.AddComponent<PlayerController>();
        var years = root.AddComponent<PlayerYearsUIManager>();
        var relay = root.AddComponent<PlayerManagerColliderTrigger>();

        manager.statsManager = stats;
        manager.stateManager = state;
        manager.controllerManager = controller;
        manager.yearsUIManager = years;
        manager.inputReceiver = input;
        stats._manager = manager;
        movement._manager = manager;
        movement._rb = root;
        controller._manager = manager;
        controller._playerTransform = root;
        years._manager = manager;
        relay._manager = manager;

        // the crowd's own trigger, narrow so that in a pair of single gates only the one it runs through counts
        var volume = root.AddComponent<TriggerVolume>();
        volume.Shape = TriggerShape.Box;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.Size = new Vector3(0.5f, 2f, 0.6f);
        volume.Group = CROWD_GROUP;

        var formation = world.CreateNode("Formation", root);
        for (int i = 0; i < SPAWN_SLOTS; i++)
        {
            var slot = world.CreateNode("Slot" + i.ToString(CultureInfo.InvariantCulture), SlotPosition(i), formation);
            // a soldier joins a slot while the one before it is still falling: room for both, made now, not in a run
            slot.EnsureChildCapacity(2);
            manager._listArmySpawnPosition.Add(slot);
        }
        manager._mergePosition = world.CreateNode("MergePosition", new Vector3(0f, 0f, 0.4f), root);
        manager._dronePosition = world.CreateNode("DronePosition", new Vector3(1.9f, 2.1f, 0.6f), root);
        manager._dronePositionInPillarStage = world.CreateNode("DronePositionInPillarStage", new Vector3(0f, 2.6f, 1.2f), root);

        var labelNode = world.CreateNode("YearsLabel", new Vector3(0f, YEARS_LABEL_HEIGHT, YEARS_LABEL_AHEAD), root);
        var label = labelNode.AddComponent<WorldLabel>();
        label.Size = 0.8f;
        label.Color = Color.White;
        label.OutlineWidth = 0.1f;
        label.OutlineColor = new Color(0.1f, 0.1f, 0.14f);
        label.Billboard = true;
        years._txtYears = label;

        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Builds the camera rig: the follow component on the rig and the main camera on its inner node. It follows
    /// <paramref name="crowd"/>, or the scene's crowd when none is given.
    /// </summary>
    public static CameraFollow BuildCamera(World world, PlayerManager? crowd)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rig = world.CreateNode("CameraRig", null, active: false);
        var follow = rig.AddComponent<CameraFollow>();
        var cameraNode = world.CreateNode("Main Camera", rig);
        cameraNode.Tag = "MainCamera";
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.Far = 400f;
        camera.ExcludedLayers =
        [
            GameConstants.LAYER_DRONE_SHOP_UI, GameConstants.LAYER_GUN_SHOP_UI,
            GameConstants.LAYER_SKIN_SHOP_UI, GameConstants.LAYER_SKIN_SHOP_AVATAR,
        ];

        follow._target = crowd ?? FindCrowd(world);
        follow._cameraChild = cameraNode;
        follow._smoothValueGameplay = CAMERA_SMOOTH;
        follow._smoothValueFinal = CAMERA_SMOOTH;
        follow._offsetPositionDefault = CameraOffsetDefault;
        follow._offsetRotationDefault = CameraRotationDefault;
        follow._offsetPositionCameraChildDefault = CameraChildDefault;
        follow._offsetPositionCameraChildGameStart = CameraChildGameStart;
        follow._offsetPositionInFinishPhasePillar = CameraOffsetPillar;
        follow._offsetRotationInFinishPhasePillar = CameraRotationPillar;
        follow._offsetPositionInFinishPhaseBoss = CameraOffsetBoss;
        follow._offsetRotationInFinishPhaseBoss = CameraRotationBoss;

        // placed at once, so that the first frame already looks at the crowd
        rig.Position = CameraOffsetDefault;
        rig.Rotation = MathUtil.FromEuler(CameraRotationDefault);
        cameraNode.LocalPosition = CameraChildDefault;
        rig.SetActive(true);
        return follow;
    }

    /// <summary>The camera rig following the scene's crowd.</summary>
    public static CameraFollow BuildCamera(World world) => BuildCamera(world, null);

    private static PlayerManager? FindCrowd(World world)
    {
        var found = new List<PlayerManager>(1);
        world.FindComponents(found);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Slot i of the formation: the centre, then hexagonal rings spaced <see cref="UNIT_SPACING"/> apart, front first.</summary>
    public static Vector3 SlotPosition(int index)
    {
        if (index <= 0)
        {
            return Vector3.Zero;
        }
        int ring = 1;
        int first = 1;
        while (index >= first + 6 * ring)
        {
            first += 6 * ring;
            ring++;
        }
        int k = index - first;
        int side = k / ring;
        int step = k % ring;
        // corners of the hexagon, starting at the front (+z) and going round
        float a0 = MathF.PI * 0.5f - side * MathF.PI / 3f;
        float a1 = a0 - MathF.PI / 3f;
        var c0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * ring;
        var c1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * ring;
        var p = Vector2.Lerp(c0, c1, (float)step / ring) * UNIT_SPACING;
        return new Vector3(p.X, 0f, p.Y);
    }
}
