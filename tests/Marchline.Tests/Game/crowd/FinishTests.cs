/*
 * Follows the crowd through the end of a run: the walk onto the finish point, then either the
 * merge into one soldier before the pillars or the seated fight with the boss. PillarLevel or
 * BossLevel must be called before SetUpAndStart, since the level decides which of the two
 * OnHitFinishPoint begins. Time is then run just short of or just past the walk and the merge, to
 * catch flags, stats and animations on both sides of a change. Results of the run are read from
 * Ends, where each end adds a true for a win.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class FinishTests : CrowdFixture
{
    /// <summary>
    /// A bare node is enough as a finish point: the crowd only needs a place to walk to.
    /// </summary>
    private Node FinishAt(float z) => World.CreateNode("FinishTarget", new Vector3(0f, 0f, z));

    private void PillarLevel() => DataGameSave.data.playerStatsBaseSave.currentLevel = 3;

    private void BossLevel() => DataGameSave.data.playerStatsBaseSave.currentLevel = 10;

    [Fact]
    public void Twelve_units_merge_into_one_that_carries_their_damage_and_fire_rate()
    {
        PillarLevel();
        SetUpAndStart(12);
        Stats.damage = 10;
        Stats.fireRate = 1.2f;
        Crowd.OnHitFinishPoint(FinishAt(30f));
        // Covers the walk and the merge, with a tenth of a second to spare.
        Run(PlayerManager.FINISH_MOVE_SECONDS + PlayerManager.MERGE_MOVE_SECONDS + 0.1f);
        // The twelve merged units raise the damage from 10 to 22. A lone unit gains 1 in the next
        // test, which fits one point per unit.
        Assert.Equal(22, Stats.damage);
        Assert.Equal(1.8f, Stats.fireRate, 4);
        Assert.Equal(1, ActiveUnits());
        Assert.True(Units[0].Node.ActiveSelf);
        // The merged soldiers are switched off but stay in the list, so the list's count and the
        // number of active units differ from here on.
        Assert.Equal(12, Units.Count);
        Assert.True(Crowd.stateManager.IsInGame);
        Assert.False(Crowd.yearsUIManager.IsShown);
        Assert.Contains("sound Sfx_Merge 1", Sound.Calls);
        Assert.Equal(1.8f, Units[0].animationManager.GetAnimator().GetFloat(PlayerAnimationManager.ATTACK_SPEED_MULTIPLIER), 4);
    }

    [Fact]
    public void A_single_unit_merges_with_itself()
    {
        PillarLevel();
        SetUpAndStart(1);
        int damage = Stats.damage;
        Crowd.OnHitFinishPoint(FinishAt(5f));
        Run(2.1f);
        Assert.Equal(damage + 1, Stats.damage);
        Assert.True(Crowd.stateManager.IsInGame);
    }

    [Fact]
    public void On_the_way_to_the_finish_spot_the_crowd_neither_steers_shoots_nor_is_followed()
    {
        PillarLevel();
        SetUpAndStart(3);
        Run(1f);
        var camera = Camera.Node.Position;
        Crowd.OnHitFinishPoint(FinishAt(Crowd.Node.Position.Z + 6f));
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
        // A steering key is held during the walk, and the crowd must still be on the centre line
        // afterwards. At 1.2 seconds it has not arrived yet.
        World.Input.SetSteerKeys(1f);
        Run(1.2f);
        Assert.Empty(Bullets.Bullets);
        Assert.Equal(camera, Camera.Node.Position);
        Assert.Equal(0f, Crowd.Node.Position.X, 4);
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
    }

    [Fact]
    public void The_boss_flag_rises_only_once_the_crowd_has_arrived_and_sits()
    {
        BossLevel();
        SetUpAndStart(4);
        var boss = World.CreateNode("BossCentre", new Vector3(0f, 1f, 40f));
        int calls = 0;
        // The callback runs inside OnHitFinishPoint, before any frame passes, and that is where
        // the crowd gets its target.
        Crowd.AddOnHitFinishPointEvent(() =>
        {
            calls++;
            Crowd.SetTargetAttackForPlayer(boss);
        });
        Crowd.OnHitFinishPoint(FinishAt(20f));
        Assert.Equal(1, calls);
        Assert.Same(boss, Crowd.GetTargetForPlayer());
        Assert.False(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.False(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
        // The walk takes between 1.4 and 1.6 seconds: at the first the flag is still down, at the
        // second the crowd sits and the flag is up.
        Run(1.4f);
        Assert.False(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Run(0.2f);
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
        Assert.Equal(20f, Crowd.Node.Position.Z, 3);
        Assert.All(Units, u => Assert.Equal(PlayerAnimationState.SIT, u.animationManager.CurrentAnimState));
        Assert.True(Crowd.stateManager.IsInGame);
        // seated, the crowd shoots at the boss and stays where it is
        Run(1f);
        Assert.NotEmpty(Bullets.Bullets);
        Assert.Equal(20f, Crowd.Node.Position.Z, 3);
    }

    [Fact]
    public void The_boss_s_death_and_its_blow_both_win()
    {
        BossLevel();
        SetUpAndStart(3);
        Crowd.OnHitFinishPoint(FinishAt(10f));
        Run(1.6f);
        Crowd.OnCompleteFightBoss();
        Assert.All(Units, u => Assert.Equal(PlayerAnimationState.VICTORY, u.animationManager.CurrentAnimState));
        Assert.Empty(Bullets.Bullets);
        Crowd.OnHitByBoss();
        // The boss's death and its blow each report an end of their own, and both count as a win.
        Assert.Equal([true, true], Ends);
        Assert.True(Crowd.IsDoNothing());
        Run(0.6f);
        Assert.All(Units, u =>
        {
            Assert.Equal(PlayerAnimationState.DEAD, u.animationManager.CurrentAnimState);
            Assert.InRange(u.Node.Position.X, -10f, 9f);
            Assert.InRange(u.Node.Position.Y, 2f, 4f);
        });
    }

    [Fact]
    public void A_set_up_after_a_pillar_finish_spawns_the_starting_units_afresh()
    {
        PillarLevel();
        SetUpAndStart(8);
        Crowd.OnHitFinishPoint(FinishAt(12f));
        Run(2.2f);
        // The merge has left one of eight units active, the state from which the new set-up has to
        // recover.
        Assert.Equal(1, ActiveUnits());
        SetUp(3);
        Assert.Equal(3, Units.Count);
        Assert.Equal(3, ActiveUnits());
        // The pool counts exactly three units as handed out, so the eight of the earlier run have
        // gone back to it, including those the merge switched off.
        Assert.Equal(3, World.Pool.OutCount(UnitTemplate));
        Assert.True(Crowd.yearsUIManager.IsShown);
        Assert.All(Units, u => Assert.True(u.capsuleCollider.IsOn));
    }

    [Fact]
    public void A_unit_that_touches_a_standing_pillar_wins_the_run()
    {
        PillarLevel();
        SetUpAndStart(1);
        Units[0].OnHitPiller();
        Assert.Equal([true], Ends);
        // Touching the pillar ends the run but does not cost the soldier.
        Assert.Single(Units);
        Assert.True(Units[0].capsuleColliderTrigger.IsOn);
    }
}
