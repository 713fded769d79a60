/*
 * Checks how a drone picks a target, times its shots, changes behaviour by phase and moves while
 * idle. Most tests set the crowd's state, arm a drone through the fixture, place enemies and let
 * time run, then compare the target, the shots counted for an enemy or the model's local position.
 * Firing needs a crowd that is in game, and changes to the drone's config entry are made before it
 * is armed.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class DroneTests : BossFixture
{
    /// <summary>
    /// Tests write to the returned entry and expect the drone to follow, so it has to be the very
    /// object the drone is armed from.
    /// </summary>
    private DroneConfig Entry(int id = 0) => Config.GetDroneData().listDroneData[id];

    [Fact]
    public void An_enemy_outside_the_radius_is_not_targeted_and_the_cadence_starts_once_it_comes_within()
    {
        Entry().radius = 10f;
        Entry().attackSpeed = 1f;
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone();
        var enemy = Target(new Vector3(0f, 0f, 12f));
        var attack = drone.droneAttackController;

        Run(1f);
        Assert.Null(attack._target);
        Assert.Equal(0.1f, attack._currentCoolDownAttack);
        Assert.Equal(0, ShotsAt(enemy));

        // The cooldown has waited at 0.1 while nothing was in range. It now runs down, so the
        // first shot falls about 0.1 seconds from here and the others a full attackSpeed of 1
        // apart, near 1.1, 2.1 and 3.1. The checks at 0.05, 0.15, 1.05, 1.25 and 3.25 seconds lie
        // between those moments.
        enemy.Node.Position = new Vector3(0f, 0f, 9.5f);
        Run(0.05f);
        Assert.Same(enemy.Node, attack._target);
        Assert.Equal(0, ShotsAt(enemy));
        Run(0.1f);
        Assert.Equal(1, ShotsAt(enemy));
        Run(0.9f);
        Assert.Equal(1, ShotsAt(enemy));
        Run(0.2f);
        Assert.Equal(2, ShotsAt(enemy));
        Run(2f);
        Assert.Equal(4, ShotsAt(enemy));
    }

    /// <summary>
    /// The far enemy is placed first, so finding the near one at the head of listEnemy shows an
    /// order by distance, not by arrival. One health lets a single shot kill it.
    /// </summary>
    [Fact]
    public void The_nearest_enemy_is_targeted_and_a_farther_one_only_once_the_nearest_is_dead()
    {
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone();
        var far = Target(new Vector3(1f, 0f, 8f));
        var near = Target(new Vector3(-1f, 0f, 5f), health: 1);

        Run(0.05f);
        Assert.Same(near.Node, drone.droneAttackController._target);
        Assert.Equal([near, far], drone.droneAttackController.listEnemy);

        // the first shot kills the near one; the target moves on to the far one
        Run(1f);
        Assert.True(near.GetStateManager().IsDead);
        Assert.Same(far.Node, drone.droneAttackController._target);
    }

    /// <summary>
    /// Targeting looks at distance alone, while a shot also depends on where the target lies. An
    /// enemy behind therefore holds the target without drawing fire.
    /// </summary>
    [Fact]
    public void An_enemy_behind_the_drone_stays_the_target_while_nearest_but_is_not_shot()
    {
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone();
        var behind = Target(new Vector3(0f, 0f, -3f));

        Run(3f);

        Assert.Same(behind.Node, drone.droneAttackController._target);
        Assert.Equal(0, ShotsAt(behind));
        // the cadence was spent all the same
        Assert.True(drone.droneAttackController._currentCoolDownAttack < Entry().attackSpeed);
    }

    [Fact]
    public void A_saw_nearest_to_the_drone_is_targeted_but_never_shot_and_blocks_the_enemy_behind_it()
    {
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone();
        // The saw is an EnemyBase, so it competes as a target, and at 4 units it beats the enemy
        // at 7. As only the nearest is considered, the enemy draws no fire while the saw stands
        // there.
        var saw = Place("Prefabs/Saw/IdleSaw", new Vector3(0f, 0f, 4f), new EnemyData { moveSpeed = 1f }).GetComponent<EnemyBase>()!;
        saw.Init(Crowd);
        var enemy = Target(new Vector3(0f, 0f, 7f));

        Run(3f);

        Assert.Same(saw.Node, drone.droneAttackController._target);
        Assert.Equal(0, ShotsAt(enemy));
    }

    /// <summary>
    /// The first shot comes from the short cooldown set at arming, not from attackSpeed, which is
    /// why one is still fired. The next wait would be attackSpeed itself, and zero or less means no
    /// further shot.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_cadence_of_zero_or_less_fires_once_after_arming_and_then_never(float attackSpeed)
    {
        Entry().attackSpeed = attackSpeed;
        CrowdState(EntityState.Ingame);
        ArmDrone();
        var enemy = Target(new Vector3(0f, 0f, 6f));

        Run(4f);

        Assert.Equal(1, ShotsAt(enemy));
    }

    [Fact]
    public void A_drone_fires_only_while_the_crowd_is_not_ready()
    {
        CrowdState(EntityState.Ready);
        ArmDrone();
        var enemy = Target(new Vector3(0f, 0f, 6f));

        Run(3f);
        Assert.Equal(0, ShotsAt(enemy));

        // Three seconds of waiting are not made up for: going in game brings one shot, not a
        // burst.
        CrowdState(EntityState.Ingame);
        Run(0.15f);
        Assert.Equal(1, ShotsAt(enemy));
    }

    [Fact]
    public void In_the_pillar_phase_it_fires_straight_ahead_without_a_target_and_in_the_boss_phase_only_with_one()
    {
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone();
        drone.InitPillarPhase();

        // Shots fall at about 0.1 seconds and one attackSpeed later, so this run ends just after
        // the second.
        Run(0.15f + Entry().attackSpeed);

        Assert.Equal(2, Bullets.Bullets.Count);
        Assert.All(Bullets.Bullets, b => Assert.IsType<SingleDroneBulletPillar>(b));
        var start = Bullets.Bullets[0].Node.Position;
        Run(0.5f);
        var end = Bullets.Bullets[0].Node.Position;
        Assert.Equal(start.X, end.X);
        Assert.True(end.Z > start.Z + 5f);

        // The pillar shots are cleared first, so that an empty list at the end speaks for the boss
        // phase alone.
        Bullets.RemoveAllBullet();
        drone.droneStateManager.OnSwitchDroneState(DroneInGameState.BossPhase);
        drone.droneAttackController._target = null;
        Run(3f);
        Assert.Empty(Bullets.Bullets);
    }

    /// <summary>
    /// No config entry has id 42. Arming logs an error and leaves the drone without shots, yet its
    /// model must still bob, hence the height above 0.
    /// </summary>
    [Fact]
    public void An_unknown_drone_id_flies_unarmed()
    {
        CrowdState(EntityState.Ingame);
        var drone = ArmDrone(id: 42);
        var enemy = Target(new Vector3(0f, 0f, 6f));

        Run(3f);

        Assert.Equal(0, ShotsAt(enemy));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("drone 42", StringComparison.Ordinal));
        Assert.True(drone.render.LocalPosition.Y > 0f);
    }

    [Fact]
    public void An_armed_drone_bobs_and_alternates_between_its_two_stations()
    {
        var drone = ArmDrone();
        Assert.Equal(-0.7f, drone.render.LocalPosition.X);

        float top = 0f;
        var stations = new List<float>();
        for (int i = 0; i < 60 * 12; i++)
        {
            World.Step(FRAME);
            top = MathF.Max(top, drone.render.LocalPosition.Y);
            // A station is noted only when it differs from the last one, so the list holds the
            // sequence of moves, not one value per frame.
            if (stations.Count == 0 || stations[^1] != drone.random)
            {
                stations.Add(drone.random);
            }
        }

        Assert.Equal(DroneManager.HOVER_HEIGHT, top, 3);
        // the first move goes to -0.7, where it already stands; then right, then left again
        Assert.Equal([0f, -0.7f, 0.7f, -0.7f], stations.Take(4));
    }

    [Fact]
    public void After_a_reset_the_model_stands_at_its_origin_and_neither_bobs_nor_wanders()
    {
        var drone = ArmDrone();
        // Long enough for the model to leave its origin, which the next check confirms; without
        // that, standing at the origin after the reset would prove nothing.
        Run(4.5f);
        Assert.NotEqual(Vector3.Zero, drone.render.LocalPosition);

        drone.OnReset();
        Run(10f);

        Assert.Equal(Vector3.Zero, drone.render.LocalPosition);
    }

    [Fact]
    public void In_the_shop_the_drone_hovers_and_wanders_but_never_fires()
    {
        // The crowd is put in game with an enemy in front, so the shop set-up alone accounts for
        // the silence.
        CrowdState(EntityState.Ingame);
        var template = World.Resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE + "0")!;
        var drone = World.Pool.Spawn(template, Crowd.Node).GetComponent<DroneManager>()!;
        drone.InitForShop();
        var enemy = Target(new Vector3(0f, 0f, 5f));

        float top = 0f;
        var xs = new HashSet<float>();
        for (int i = 0; i < 60 * 10; i++)
        {
            World.Step(FRAME);
            top = MathF.Max(top, drone.render.LocalPosition.Y);
            xs.Add(drone.random);
        }

        Assert.Equal(0, ShotsAt(enemy));
        Assert.False(drone.droneAttackController.Node.ActiveSelf);
        Assert.Equal(DroneManager.SHOP_HOVER_HEIGHT, top, 3);
        Assert.True(xs.Count >= 3);
        Assert.All(xs, x => Assert.InRange(x, -DroneManager.SHOP_WANDER_RANGE, DroneManager.SHOP_WANDER_RANGE));
    }

    [Fact]
    public void A_pillar_phase_move_glides_the_drone_to_its_spot_then_the_model_home()
    {
        var drone = ArmDrone();
        Run(4.5f);
        drone.OnReset();
        // With bobbing and wandering stopped by the reset, this offset gives the second leg a
        // distance to cover. OnMove runs two legs of 1 second: the drone's node to its spot, then
        // the model back to its local origin. Each run of 1.02 seconds just outlasts one leg.
        drone.render.LocalPosition = new Vector3(0.7f, 0f, 0f);
        drone.OnMove(new Vector3(0f, 1f, 2f), 1f);

        Run(1.02f);
        Assert.Equal(new Vector3(0f, 1f, 2f), drone.Node.LocalPosition);
        Assert.NotEqual(Vector3.Zero, drone.render.LocalPosition);
        Run(1.02f);
        Assert.Equal(Vector3.Zero, drone.render.LocalPosition);
    }
}
