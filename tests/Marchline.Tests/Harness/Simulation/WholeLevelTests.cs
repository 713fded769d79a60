using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Simulation;

/// <summary>Whole levels of the real game, headless, from the set-up to the end of the run, through the simulator.</summary>
public sealed class WholeLevelTests : SessionFixture
{
    private RunSimulator Launch(SimulatorBot bot)
    {
        var session = Start(SceneName.Gameplay);
        Assert.True(session.Step());
        return new RunSimulator(session.World, bot) { TimeLimitSeconds = 150f };
    }

    private void AssertNoErrors() => Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Error);

    [Theory]
    [InlineData(SimulatorBot.Steer)]
    [InlineData(SimulatorBot.None)]
    public void The_first_level_is_won_at_its_finish_whether_steered_or_not(SimulatorBot bot)
    {
        var simulator = Launch(bot);

        var result = simulator.PlayLevel(1);

        Assert.True(result.Win, result.ToJson());
        Assert.False(result.Boss);
        Assert.Contains(result.Finish, new[] { LevelFinish.Pillar, LevelFinish.House });
        Assert.InRange(result.Seconds, 30f, 70f);
        Assert.True(result.UnitsAtFinish >= 1);
        Assert.True(result.Gold > 0);
        AssertNoErrors();
    }

    [Fact]
    public void A_pillar_level_then_a_boss_level_play_to_their_ends_in_one_scene()
    {
        var simulator = Launch(SimulatorBot.Steer);
        var pillar = simulator.PlayLevel(4);
        var firstRoad = LevelManager.Instance!.GetRoad()!.Node;

        var boss = simulator.PlayLevel(5);

        Assert.True(pillar.Win, pillar.ToJson());
        Assert.Contains(pillar.Finish, new[] { LevelFinish.Pillar, LevelFinish.House });
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.True(boss.Boss);
        Assert.True(boss.Win, boss.ToJson());
        Assert.Contains(boss.Finish, new[] { LevelFinish.BossDead, LevelFinish.BossBlow });
        // the finish is a seat before the boss: the crowd arrived with soldiers and the boss paid for its share
        Assert.True(boss.UnitsAtFinish >= 1);
        var road = LevelManager.Instance.GetRoad()!;
        Assert.True(firstRoad.IsDestroyed);
        Assert.Equal(1, LevelManager.Instance._roadParent!.ChildCount);
        var enemyBoss = Assert.IsType<EnemyBoss>(road.GetRoadFinish()!._boss);
        Assert.True(enemyBoss._baseHealth > 0);
        Assert.Equal(boss.Finish == LevelFinish.BossDead, enemyBoss.GetStateManager().IsDead);
        Assert.True(LevelManager.Instance.GetPlayerManager()!.IsDoNothing());
        AssertNoErrors();
    }

    [Fact]
    public void An_equipped_drone_fires_on_the_road_at_the_pillars_and_at_the_boss()
    {
        var simulator = Launch(SimulatorBot.Steer);
        DataGameSave.data.playerStatsBaseSave.currentDrone = 2;
        var resources = simulator.World.Resources;
        var pool = simulator.World.Pool;

        var pillar = simulator.PlayLevel(4);
        var drone = LevelManager.Instance!.GetPlayerManager()!.GetDrone()!;
        var pillarPhase = drone.droneStateManager.GetPlayerState();
        var boss = simulator.PlayLevel(5);
        var bossPhase = LevelManager.Instance.GetPlayerManager()!.GetDrone()!.droneStateManager.GetPlayerState();

        Assert.True(pillar.Win, pillar.ToJson());
        Assert.True(boss.Win, boss.ToJson());
        Assert.Equal(DroneInGameState.PillarPhase, pillarPhase);
        Assert.Equal(DroneInGameState.BossPhase, bossPhase);
        Assert.True(pool.CreatedCount(resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE_BULLET + "2")!) > 0);
        Assert.True(pool.CreatedCount(resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE_BULLET_PILLAR + "2")!) > 0);
        AssertNoErrors();
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        var first = Launch(SimulatorBot.Steer).PlayLevel(3).ToJson();
        Dispose();

        var again = Launch(SimulatorBot.Steer).PlayLevel(3).ToJson();

        Assert.Equal(first, again);
    }
}
