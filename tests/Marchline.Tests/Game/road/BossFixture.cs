using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

/// <summary>
/// The road fixture with the shipped tables loaded, the boss, drone and gun templates registered, a bullet
/// manager, and a crowd of the real crowd components (no units) standing at the origin.
/// </summary>
public abstract class BossFixture : RoadFixture
{
    protected BossFixture()
    {
        BossContent.Register(World.Resources);
        World.Resources.ContentRoot = ShippedContent.Root;
        var managers = World.CreateNode("Managers");
        Config = managers.AddComponent<ConfigManager>();
        Bullets = managers.AddComponent<BulletManager>();
        managers.AddComponent<AssetManager>();
        World.Step(FRAME);

        var crowd = World.CreateNode("Crowd", null, active: false);
        Crowd = crowd.AddComponent<PlayerManager>();
        Crowd.stateManager = crowd.AddComponent<PlayerStateManager>();
        Crowd.statsManager = crowd.AddComponent<PlayerStatsManager>();
        crowd.SetActive(true);
    }

    protected ConfigManager Config { get; }

    protected BulletManager Bullets { get; }

    protected PlayerManager Crowd { get; }

    protected void CrowdState(EntityState state) => Crowd.stateManager.OnSwitchPlayerState(state);

    /// <summary>The drone of <paramref name="id"/> taken from the pool at the crowd and armed, as the crowd does it.</summary>
    protected DroneManager ArmDrone(int id = 0)
    {
        DataGameSave.data.playerStatsBaseSave.currentDrone = id;
        var template = World.Resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE + "0")!;
        var drone = World.Pool.Spawn(template, Crowd.Node).GetComponent<DroneManager>()!;
        drone.Node.LocalPosition = Vector3.Zero;
        drone.Init(Crowd);
        return drone;
    }

    /// <summary>A standing enemy on the road at <paramref name="position"/> that takes many hits.</summary>
    protected EnemyIdle Target(Vector3 position, int health = 100)
    {
        var enemy = PlaceEnemy<EnemyIdle>("Prefabs/Enemy/Grunt", position, new EnemyData { health = health });
        enemy.Init(Crowd);
        return enemy;
    }

    /// <summary>Shots fired at <paramref name="enemy"/>: those still flying plus the hits it took.</summary>
    protected int ShotsAt(EnemyBase enemy, int health = 100) => Bullets.Bullets.Count + (health - enemy._statsManager.health);
}
