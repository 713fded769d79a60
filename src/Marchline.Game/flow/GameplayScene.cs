using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Builds the gameplay scene, which stays loaded for as long as the game runs: the long-lived managers, the
/// main screen, the crowd and its camera, and the level manager with the node the roads go under. The level
/// manager comes last so that, on the first frame, the configuration has loaded before it raises the first set-up.
/// </summary>
public static class GameplayScene
{
    public const string NAME = "Gameplay";

    /// <summary>Levels whose number is a multiple of this end with a boss.</summary>
    public const float BOSS_EACH_LEVEL = 5f;

    public const string MANAGERS = "Managers";
    public const string ROAD_PARENT = "Road";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // a host may have registered the content already; registering again would make new templates and
        // orphan the pooled instances of the old ones
        if (!world.Resources.TemplatePaths.Contains(RoadContent.RoadPath(1)))
        {
            GameContent.RegisterAll(world.Resources);
        }

        // the save is loaded when the game manager wakes, before the configuration starts on the first frame
        var managers = world.CreateNode(MANAGERS, null, active: false);
        managers.AddComponent<GameManager>();
        managers.AddComponent<ConfigManager>();
        managers.AddComponent<AssetManager>();
        var sounds = managers.AddComponent<Sounds>();
        foreach (var name in Sounds.ClipNames)
        {
            sounds.SetClip(name, new AudioClip(name));
        }
        managers.AddComponent<VibrationManager>();
        managers.AddComponent<AdManager>();
        // the cloud services first: the start-up sequence finds them registered when it starts
        managers.AddComponent<CloudServices>();
        managers.AddComponent<Downloads>();
        managers.AddComponent<GoogleRateManager>();
        managers.AddComponent<AppiraterManager>();
        managers.SetActive(true);

        ScreensContent.CreateMainScreen(world);
        world.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        PausePanel.Create(world);
        world.CreateNode(nameof(BackKey)).AddComponent<BackKey>();

        // the windows every run ends with, made now and kept out of sight: a run's end and its first rating prompt build nothing
        PopupResult.Prepare();
        PopupRating.Prepare();
        FxCurrency.Prepare();
        // and the layers' touch targets have room for them before they first show
        world.UI.ReserveHitTargets();

        var crowd = CrowdContent.BuildCrowd(world, null);
        CrowdContent.BuildCamera(world, crowd);

        var level = world.CreateNode(nameof(LevelManager), null, active: false);
        var levels = level.AddComponent<LevelManager>();
        levels._player = crowd;
        levels._roadParent = world.CreateNode(ROAD_PARENT);
        levels._bossEachLevel = BOSS_EACH_LEVEL;
        level.SetActive(true);
    }
}
