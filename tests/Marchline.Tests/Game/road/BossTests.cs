/*
 * Follows the boss fight from spawn to the end of the run. StartBoss spawns and initialises a boss
 * and starts the run; ReachFinish then sets the crowd's stats, fires the finish callback that
 * fixes the boss's health, and normally seats the crowd, which opens the fight. From there the
 * boss walks, strikes or is shot, and either outcome ends the run as a win. The order is fixed:
 * health depends on stats set before the callback, and hits count only once the crowd is seated.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class BossTests : BossFixture
{
    /// <summary>
    /// Collects the win flag of each game end, so tests can check both the result and that the run
    /// ended just once. xUnit builds a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<bool> _ends = [];

    public BossTests() => GameStateManager.AddOnGameEndEvent(_ends.Add, true);

    /// <summary>A boss spawned at <paramref name="z"/> and set up with the crowd, then the run started.</summary>
    private EnemyBoss StartBoss(float z, int id = 0, int level = 10)
    {
        // The level is set before the boss is initialised, since its health depends on it.
        DataGameSave.data.playerStatsBaseSave.currentLevel = level;
        var spot = World.CreateNode("BossSpot", new Vector3(0f, 0f, z));
        var boss = World.Pool.Spawn(World.Resources.LoadTemplate(GameConstants.PATH_BOSS + id)!, spot).GetComponent<EnemyBoss>()!;
        boss.Init(Crowd);
        GameStateManager.OnStartGame();
        return boss;
    }

    /// <summary>The crowd touches the finish point with these stats (its callback slot runs), then takes its seats.</summary>
    private void ReachFinish(int damage = 2, float fireRate = 1f, float headCount = 4f, bool seated = true)
    {
        // The stats must be in place before the callback below, which computes the boss's health
        // from them.
        Crowd.statsManager.damage = damage;
        Crowd.statsManager.fireRate = fireRate;
        Crowd._amountPlayerInFormation = headCount;
        Crowd._onHitFinishPoint?.Invoke();
        if (seated)
        {
            GameStateManager.OnInFinishPhaseBoss(true);
        }
    }

    /// <summary>
    /// Health does not scale in proportion to head count: at level 10 with equal damage and fire
    /// rate, going from 4 units to 2 lowers it from 56 to 42, not to 28.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 1f, 4f, 56)]
    [InlineData(10, 2, 1f, 2f, 42)]
    [InlineData(1, 1, 1f, 1f, 18)]
    [InlineData(40, 7, 1.5f, 20f, 1470)]
    public void Its_health_comes_from_the_level_and_the_crowd_at_the_finish_point(int level, int damage, float fireRate, float count, int expected)
    {
        var boss = StartBoss(20f, level: level);

        ReachFinish(damage, fireRate, count);

        Assert.Equal(expected, boss._statsManager.health);
        Assert.Equal(expected, boss._baseHealth);
        Assert.Equal(expected, boss._hpManager!.GetMaxHp());
        // Passing the finish point also makes the boss's centre the crowd's target.
        Assert.Same(boss._center, Crowd.GetTargetForPlayer());
    }

    [Fact]
    public void Hits_before_the_crowd_is_seated_change_nothing_and_it_does_not_walk()
    {
        var boss = StartBoss(20f);
        // The callback has run, so health is already 56, but the fight has not opened.
        ReachFinish(seated: false);

        boss.OnDamage(10);
        Run(1f);

        Assert.Equal(56, boss._statsManager.health);
        Assert.Equal(0, Vibration.Pulses);
        Assert.Equal(20f, boss.Node.Position.Z);
    }

    [Fact]
    public void It_walks_while_2_5_away_or_more_and_strikes_in_the_first_frame_below_then_never_moves_again()
    {
        // The crowd stands at the origin, so z is the distance. Exactly 2.5 still counts as far
        // enough to walk, which is why the first step moves the boss and only the second starts
        // the blow.
        var boss = StartBoss(2.5f);
        ReachFinish();
        CrowdState(EntityState.Ingame);

        World.Step(FRAME);
        float afterStep = boss.Node.Position.Z;
        Assert.True(afterStep < 2.5f);
        Assert.Equal(EntityState.Ingame, boss.GetStateManager().GetEnemyState());

        World.Step(FRAME);
        Assert.Equal(afterStep, boss.Node.Position.Z);
        Assert.Equal(EnemyAnimationState.ATTACK, boss._animatorManager!._currentAnimState);
        Assert.Equal(EntityState.Ready, boss.GetStateManager().GetEnemyState());
        Assert.True(Crowd.IsDoNothing());
        // Starting the blow does not end the run; its key frame does.
        Assert.Empty(_ends);

        // the blow lands at its key frame: the run ends as a win, once
        Run(1.5f);
        Assert.Equal([true], _ends);
        Assert.Equal(afterStep, boss.Node.Position.Z);
    }

    [Fact]
    public void It_walks_at_its_speed_towards_the_crowd()
    {
        var boss = StartBoss(20f);
        ReachFinish();

        Run(1f);

        float speed = boss._statsManager.moveSpeed;
        // One second of walking covers moveSpeed units; the comparison is to two decimals because
        // the distance is summed over frames.
        Assert.Equal(20f - speed, boss.Node.Position.Z, 2);
        Assert.Equal(EnemyAnimationState.MOVE, boss._animatorManager!._currentAnimState);
    }

    [Theory]
    // share shot away, run won → gold at level 10 with goldEarn 100
    [InlineData(1f, true, 100)]
    [InlineData(0.25f, true, 25)]
    [InlineData(0f, true, 0)]
    [InlineData(0.25f, false, 0)]
    public void It_pays_its_reward_for_the_share_of_health_shot_away_on_a_win(float share, bool win, int gold)
    {
        var boss = StartBoss(20f);
        boss._statsManager.goldEarn = 100;
        ReachFinish(damage: 2, fireRate: 1f, headCount: 4f);

        // Health is 56 here, so a share of 0.25 gives 14 damage and pays 14/56 of the 100 gold,
        // which is 25.
        int damage = (int)(56 * share);
        if (damage > 0)
        {
            boss.OnDamage(damage);
        }
        // A full share kills the boss, and that ends the run by itself; the other cases must end
        // it by hand.
        if (share < 1f)
        {
            GameStateManager.OnGameEnd(win);
        }

        Assert.Equal(gold, Currency.GetGoldEarn());
        Assert.Single(_ends);
    }

    [Fact]
    public void A_hit_larger_than_the_health_left_empties_the_bar_and_ends_the_fight_as_a_win()
    {
        var boss = StartBoss(20f);
        ReachFinish();
        var fill = boss._hpManager!._hpBar!;

        // a bare effect under its catalogue name, to find it by
        World.Resources.RegisterTemplate(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, w => w.CreateNode(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, active: false));
        World.CreateNode("Assets").AddComponent<AssetManager>();
        boss.OnDamage(14);
        // 56 - 14 leaves 42, and 42/56 is 0.75 of the bar.
        Assert.Equal(0.75f, fill.LocalScale.X);
        // the hit shows on the boss's centre, four times as large as on a road enemy
        var effect = boss._center!.FindDeep(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE);
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(EnemyBoss.HIT_EFFECT_SCALE) * boss._center.LossyScale, effect!.LossyScale);
        boss.OnDamage(500);

        Assert.Equal(0, boss._statsManager.health);
        // Only X shrinks, and it stops at 0 although 500 far exceeds the 42 health left.
        Assert.Equal(Vector3.UnitY + Vector3.UnitZ, fill.LocalScale);
        Assert.True(boss.GetStateManager().IsDead);
        Assert.Equal([true], _ends);
        Assert.Equal(2, Vibration.Pulses);
    }

    [Fact]
    public void Once_its_blow_has_begun_late_bullets_cannot_kill_it_so_the_run_ends_only_once()
    {
        // At 2 away the boss is already within striking distance, so the first step starts its
        // blow without any walking.
        var boss = StartBoss(2f);
        ReachFinish();
        World.Step(FRAME);
        Assert.Equal(EntityState.Ready, boss.GetStateManager().GetEnemyState());

        boss.OnDamage(500);
        Run(1.5f);

        // The 500 damage would have killed it, but hits are ignored once the blow has begun, so
        // the single win comes from the blow.
        Assert.Equal(56, boss._statsManager.health);
        Assert.False(boss.GetStateManager().IsDead);
        Assert.Equal([true], _ends);
    }

    [Fact]
    public void A_seated_unit_touching_it_brings_on_its_blow_instead_of_killing_both()
    {
        // At 20 away distance cannot trigger the blow, so only the touch can.
        var boss = StartBoss(20f);
        var unit = World.CreateNode("Unit").AddComponent<PlayerBase>();

        // on the road a touch means nothing
        boss.OnCollideWithPlayer(unit);
        Assert.Equal(EntityState.Ingame, boss.GetStateManager().GetEnemyState());

        ReachFinish();
        boss.OnCollideWithPlayer(unit);

        Assert.False(boss.GetStateManager().IsDead);
        Assert.Equal(EntityState.Ready, boss.GetStateManager().GetEnemyState());
        Run(1.5f);
        Assert.Equal([true], _ends);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_boss_template_marks_its_blow_in_the_attack_clip_and_shows_its_bar(int id)
    {
        var boss = StartBoss(20f, id);
        ReachFinish();

        // Starts the blow directly instead of walking into range. The run can only end if the
        // template's attack clip carries the key frame, so a boss without it fails here.
        boss.OnAttack();
        Run(1.5f);

        Assert.Equal([true], _ends);
        Assert.Equal(ColliderTag.ENEMY, boss._boxCollider!.Tag);
        // No hit has landed, so the bar must still be at full scale.
        Assert.Equal(Vector3.One, boss._hpManager!._hpBar!.LocalScale);
    }
}
