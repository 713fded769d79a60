/*
 * Plays whole levels without a display and checks how they end. Launch opens a session and wraps
 * its world in a RunSimulator, which either plays a level in one call or is driven frame by frame
 * with BeginLevel, StepFrame and EndLevel. The frame loop lets a test change or record state
 * during the run. The last two tests play a level twice and compare the outcomes as text, so
 * anything that differs between runs and reaches the simulation breaks them.
 */
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Simulation;

/// <summary>Whole levels of the real game, headless, from the set-up to the end of the run, through the simulator.</summary>
public sealed class WholeLevelTests : SessionFixture
{
    /// <summary>
    /// The session takes one step before the simulator gets its world, and that step must report
    /// the session as still running. The 150-second limit is well above the 30 to 70 seconds
    /// expected of the first level.
    /// </summary>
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

        // The result's JSON is passed as the assertion message, so a failed run shows how the
        // level ended.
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
        // The node is kept now because the next level puts another road in its place; afterwards
        // it must be destroyed, with a single road left under the parent.
        var firstRoad = LevelManager.Instance!.GetRoad()!.Node;

        var boss = simulator.PlayLevel(5);

        Assert.True(pillar.Win, pillar.ToJson());
        Assert.Contains(pillar.Finish, new[] { LevelFinish.Pillar, LevelFinish.House });
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.True(boss.Boss);
        Assert.True(boss.Win, boss.ToJson());
        // this crowd shoots the boss down before it can strike, and the boss pays all it has
        Assert.Equal(LevelFinish.BossDead, boss.Finish);
        Assert.True(boss.UnitsAtFinish >= 1);
        var road = LevelManager.Instance.GetRoad()!;
        Assert.True(firstRoad.IsDestroyed);
        Assert.Equal(1, LevelManager.Instance._roadParent!.ChildCount);
        var enemyBoss = Assert.IsType<EnemyBoss>(road.GetRoadFinish()!._boss);
        Assert.True(enemyBoss._baseHealth > 0);
        Assert.Equal(0, enemyBoss._statsManager.health);
        Assert.True(enemyBoss.GetStateManager().IsDead);
        // the level's gold holds the boss's whole reward beside what the road paid
        Assert.True(boss.Gold >= EnemyBoss.ComputeGold(0, enemyBoss._baseHealth, enemyBoss._statsManager.goldEarn, 5), boss.ToJson());
        Assert.True(LevelManager.Instance.GetPlayerManager()!.IsDoNothing());
        AssertNoErrors();
    }

    [Fact]
    public void An_equipped_drone_fires_on_the_road_at_the_pillars_and_at_the_boss()
    {
        var simulator = Launch(SimulatorBot.Steer);
        // The drone is equipped before the first PlayLevel, and its number 2 is also the suffix of
        // the bullet templates looked up at the end.
        DataGameSave.data.playerStatsBaseSave.currentDrone = 2;
        var resources = simulator.World.Resources;
        var pool = simulator.World.Pool;

        var pillar = simulator.PlayLevel(4);
        var drone = LevelManager.Instance!.GetPlayerManager()!.GetDrone()!;
        // The state is read here, before the boss level begins, since that level moves the drone
        // on to another phase.
        var pillarPhase = drone.droneStateManager.GetPlayerState();
        // the boss level by frames: once the fight begins only the drone's shots hurt the boss
        simulator.BeginLevel(5);
        var crowd = LevelManager.Instance.GetPlayerManager()!;
        EnemyBoss? enemyBoss = null;
        int healthAtFight = 0;
        int shotsAtBoss = 0;
        while (simulator.StepFrame())
        {
            // Frames before the boss fight pass untouched, so the crowd keeps its normal damage on
            // the way there.
            if (!GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
            {
                continue;
            }
            if (enemyBoss is null)
            {
                // Runs once, on the first frame seen in the fight, and notes the boss's health as
                // the baseline for the later check. Setting the crowd's damage to zero does not
                // reach bullets already made, so those are cleared one by one below.
                enemyBoss = Assert.IsType<EnemyBoss>(LevelManager.Instance.GetRoad()!.GetRoadFinish()!.Boss);
                healthAtFight = enemyBoss._statsManager.health;
                crowd.statsManager.damage = 0;
            }
            foreach (var bullet in BulletManager.Instance!.Bullets)
            {
                if (bullet is SingleBullet)
                {
                    bullet.damage = 0;
                }
                else if (bullet is SingleDroneBullet shot && !shot.IsSpent && shot._target?.GetComponentInParent<EnemyBoss>() == enemyBoss)
                {
                    // A shot still in flight is counted again on each frame, so this is not a
                    // number of shots fired; the test only needs it to be above zero.
                    shotsAtBoss++;
                }
            }
        }
        var boss = simulator.EndLevel();
        var bossPhase = crowd.GetDrone()!.droneStateManager.GetPlayerState();

        Assert.True(pillar.Win, pillar.ToJson());
        Assert.True(boss.Win, boss.ToJson());
        Assert.Equal(DroneInGameState.PillarPhase, pillarPhase);
        Assert.Equal(DroneInGameState.BossPhase, bossPhase);
        Assert.NotNull(enemyBoss);
        Assert.True(shotsAtBoss > 0);
        // The crowd's damage was zeroed at the baseline, so a drop below it is put down to the
        // drone.
        Assert.True(enemyBoss!._statsManager.health < healthAtFight, $"the boss kept {enemyBoss._statsManager.health} of {healthAtFight}");
        Assert.True(pool.CreatedCount(resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE_BULLET + "2")!) > 0);
        Assert.True(pool.CreatedCount(resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE_BULLET_PILLAR + "2")!) > 0);
        AssertNoErrors();
    }

    [Fact]
    public void Skipping_the_looks_plays_a_level_the_same_way_frame_by_frame()
    {
        var drawn = Launch(SimulatorBot.Steer);
        Assert.True(drawn.World.SkipsLooks);
        // Launch gives a world that skips the looks, so this run turns them on and the second
        // keeps the default.
        drawn.World.SkipsLooks = false;
        // a level with both kinds of spinning saw, enemies, gates and a finish
        var looked = Trace(drawn, 8);
        // The first run is over and its trace holds only strings, so the fixture can be disposed
        // before the second launch without touching what is compared.
        Dispose();

        var skipped = Trace(Launch(SimulatorBot.Steer), 8);

        Assert.Equal(looked, skipped);
    }

    /// <summary>Each frame: the crowd's place and head count, and every hostile's place and life; then the result.</summary>
    private static List<string> Trace(RunSimulator simulator, int level)
    {
        // The two component lists are cleared and refilled each frame. Their order goes into the
        // text, so a change in the order of hostiles counts as a difference just as a change of
        // place does.
        var lines = new List<string>();
        var crowds = new List<PlayerManager>();
        var hostiles = new List<EnemyBase>();
        simulator.BeginLevel(level);
        while (simulator.StepFrame())
        {
            crowds.Clear();
            hostiles.Clear();
            simulator.World.FindComponents(crowds);
            simulator.World.FindComponents(hostiles);
            var line = new System.Text.StringBuilder();
            foreach (var c in crowds)
            {
                // The R format writes floats so that they read back exactly, which lets even a
                // tiny drift show, and the invariant culture keeps the text independent of the
                // machine's settings.
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $"{c.Node.Position:R} {c.GetListPlayer().Count};");
            }
            foreach (var h in hostiles)
            {
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $"{h.Node.Position:R} {h.GetStateManager().IsDead};");
            }
            lines.Add(line.ToString());
        }
        lines.Add(simulator.EndLevel().ToJson());
        return lines;
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        var first = Launch(SimulatorBot.Steer).PlayLevel(3).ToJson();
        // Only text is kept from the first run, so it survives this Dispose; both sessions get the
        // same fixed seed and start time from the fixture's options.
        Dispose();

        var again = Launch(SimulatorBot.Steer).PlayLevel(3).ToJson();

        Assert.Equal(first, again);
    }
}
