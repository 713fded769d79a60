/*
 * Checks how many people the crowd has through two values that can differ: the tracked count from
 * GetAmountPeople, a float that stops at 20, and the roster in Units, the bodies that exist. Tests
 * write DataGameSave first because SetUp reads it, then set up or start a run, then change the
 * crowd with PassGate, OnHitEnemy or an upgrade. Run lets time pass where a clip or an effect has
 * to finish. Ends records how runs finished, false being a loss, so an empty Ends means the run
 * goes on. Pool counts show whether bodies and effects are handed back and reused.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class PlayerManagerTests : CrowdFixture
{
    [Fact]
    public void A_new_save_spawns_one_idle_unit_with_a_tracked_count_of_one()
    {
        // The run is set up but not started, which is why the unit is idle and the crowd reports
        // that it does nothing.
        SetUp();
        var unit = Assert.Single(Units);
        Assert.Equal(1f, Crowd.GetAmountPeople());
        Assert.True(Crowd.IsDoNothing());
        Assert.Equal(PlayerAnimationState.IDLE, unit.animationManager.CurrentAnimState);
        Assert.Same(Crowd._listArmySpawnPosition[0], unit.Node.Parent);
    }

    [Fact]
    public void The_starting_count_adds_the_people_upgrade_and_the_tracked_count_stops_at_twenty()
    {
        // The level is an index into the people upgrade table and must be in the save before SetUp
        // reads it.
        DataGameSave.data.playerLevelUpgradeSave.levelAmountPeople = 14;
        SetUp(people: 9);
        // The roster takes the full sum with no cap, while the tracked count below stops at 20.
        // The pair holds as long as the table entry is at least 11, since 9 + 11 = 20.
        Assert.Equal(9 + Config.GetPeopleUpgradeConfig()[14], Units.Count);
        Assert.Equal(20f, Crowd.GetAmountPeople());
    }

    /// <summary>
    /// Count and roster follow different rules. 5 × 3 tracks 15 and adds ten bodies, but 5 × 0.5
    /// tracks 2.5 and 5 + (-3) tracks 2 while all five bodies stay, so a multiplication or addition
    /// that shrinks the count removes nobody. Adding 2.5 tracks 7.5 and leaves 8 bodies: the
    /// fraction brings a whole one.
    /// </summary>
    [Theory]
    [InlineData(5, GateValueType.Multiplication, 3f, 15f, 15)]
    [InlineData(8, GateValueType.Multiplication, 3f, 20f, 20)]
    [InlineData(10, GateValueType.Division, 2f, 5f, 5)]
    // removes as many as the divided count, not the difference
    [InlineData(9, GateValueType.Division, 3f, 3f, 6)]
    // 2.5 rounds to 2
    [InlineData(5, GateValueType.Division, 2f, 2.5f, 3)]
    [InlineData(5, GateValueType.Multiplication, 1f, 5f, 5)]
    [InlineData(5, GateValueType.Multiplication, 0.5f, 2.5f, 5)]
    [InlineData(5, GateValueType.Division, 1f, 5f, 5)]
    // a division by 0 counts as the most: only the tracked count changes
    [InlineData(5, GateValueType.Division, 0f, 20f, 5)]
    // so does 0 ÷ 0, with no soldier counted yet
    [InlineData(0, GateValueType.Division, 0f, 20f, 0)]
    [InlineData(5, GateValueType.Addition, 2.5f, 7.5f, 8)]
    [InlineData(5, GateValueType.Subtraction, 2f, 3f, 3)]
    [InlineData(18, GateValueType.Addition, 5f, 20f, 20)]
    // at exactly 20 a gate still adds one unit
    [InlineData(20, GateValueType.Addition, 5f, 20f, 21)]
    [InlineData(5, GateValueType.Addition, 0f, 5f, 5)]
    [InlineData(5, GateValueType.Addition, -3f, 2f, 5)]
    public void A_people_gate_changes_the_tracked_count_and_the_roster(int start, GateValueType type, float value, float count, int roster)
    {
        SetUpAndStart(start);
        PassGate(GateEffectType.People, type, value);
        Assert.Equal(count, Crowd.GetAmountPeople());
        Assert.Equal(roster, Units.Count);
        // Even the cases that lower the count leave at least one body or touch none, so no ending
        // is recorded.
        Assert.Empty(Ends);
        // The pulse belongs to taking the gate, not to a change: × 1 and + 0 leave both numbers
        // alone and still give one.
        Assert.Equal(1, Vibration.Pulses);
    }

    [Fact]
    public void A_people_gate_met_with_twenty_one_units_does_nothing_at_all()
    {
        SetUpAndStart(20);
        // Starting at 20 and adding 5 is the way to a roster of 21, as the extra body is let in at
        // exactly 20.
        PassGate(GateEffectType.People, GateValueType.Addition, 5f);
        Assert.Equal(21, Units.Count);
        // Both snapshots are taken after the first gate, which has already pulsed and shown its
        // effect, so the comparisons below measure the second gate alone.
        int pulses = Vibration.Pulses;
        int created = World.Pool.CreatedCount(World.Resources.LoadTemplate(GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP)!);
        PassGate(GateEffectType.People, GateValueType.Multiplication, 3f);
        Assert.Equal(21, Units.Count);
        Assert.Equal(20f, Crowd.GetAmountPeople());
        Assert.Equal(pulses, Vibration.Pulses);
        Assert.Equal(created, World.Pool.CreatedCount(World.Resources.LoadTemplate(GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP)!));
    }

    /// <summary>
    /// 3 - 3 = 0 and 3 - 7 = -4 end alike: one body stays, the count is held at 1 and the run is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(3, 3f)]
    [InlineData(3, 7f)]
    public void A_gate_that_would_take_every_unit_leaves_one_and_loses_the_run(int start, float value)
    {
        SetUpAndStart(start);
        PassGate(GateEffectType.People, GateValueType.Subtraction, value);
        Assert.Single(Units);
        Assert.Equal(1f, Crowd.GetAmountPeople());
        // The list comparison also fixes the number of endings: the loss is reported once.
        Assert.Equal([false], Ends);
    }

    [Fact]
    public void Units_added_during_a_run_walk_at_once_and_wear_the_current_stage()
    {
        SetUpAndStart(2);
        // The years gate has to come first. The units of the next gate then join a crowd already
        // at stage 2, and their outfit shows that they take the current stage and not the first
        // one.
        PassGate(GateEffectType.Years, GateValueType.Addition, 25f);
        PassGate(GateEffectType.People, GateValueType.Addition, 2f);
        Assert.Equal(4, Units.Count);
        // Two units started, so indexes 2 and 3 are the new ones. The roster index is also the
        // index of the spawn position, which the last check relies on.
        var added = Units[3];
        Assert.Equal(PlayerAnimationState.WALK, added.animationManager.CurrentAnimState);
        var outfit = added.outfitManager.GetPlayerSkinCollection()[2].listOutfit[0];
        Assert.All(outfit.listOutfit, part => Assert.True(part.ActiveSelf));
        Assert.Same(Crowd._listArmySpawnPosition[3], added.Node.Parent);
    }

    [Theory]
    [InlineData(GateEffectType.Years, 12f, 1)]
    [InlineData(GateEffectType.Years, 25f, 2)]
    // a months or weeks gate hands over its change in years
    [InlineData(GateEffectType.Weeks, 36f, 3)]
    public void A_years_gate_that_changes_the_stage_dresses_the_running_units_and_sets_their_fire_rate(GateEffectType effect, float value, int stage)
    {
        SetUpAndStart(3);
        // Kept from before the gate to show that the stage brings its own rate; the comparison
        // needs neighbouring stages with different rates in the stats table.
        float rateBefore = Stats.fireRate;
        PassGate(effect, GateValueType.Addition, value);
        Assert.Equal(stage, Stats.level);
        Assert.NotEqual(rateBefore, Stats.fireRate);
        foreach (var unit in Units)
        {
            var catalogue = unit.outfitManager.GetPlayerSkinCollection();
            Assert.All(catalogue[stage].listOutfit[0].listOutfit, part => Assert.True(part.ActiveSelf));
            // The first stage's parts must be off as well, otherwise a unit would show two outfits
            // on top of each other.
            Assert.All(catalogue[0].listOutfit[0].listOutfit, part => Assert.False(part.ActiveSelf));
            var animator = unit.animationManager.GetAnimator();
            Assert.Same(catalogue[stage].listOutfit[0].animator, animator.Controller);
            // The rate reaches a unit through this animator parameter, so a changed Stats.fireRate
            // has to be written to the running units too.
            Assert.Equal(Stats.fireRate, animator.GetFloat(PlayerAnimationManager.ATTACK_SPEED_MULTIPLIER));
        }
    }

    [Fact]
    public void An_enemy_kill_takes_the_unit_off_the_roster_and_the_count_down_by_one()
    {
        SetUpAndStart(3);
        var victim = Units[1];
        // Called directly in place of a collision, so the test needs no enemy in the world.
        victim.OnHitEnemy();
        Assert.Equal(2, Units.Count);
        Assert.DoesNotContain(victim, Units);
        Assert.Equal(2f, Crowd.GetAmountPeople());
        // The fallen body leaves its spawn position, so it no longer moves with the crowd, and its
        // trigger is off so that it meets nothing more.
        Assert.Null(victim.Node.Parent);
        Assert.False(victim.capsuleColliderTrigger.IsOn);
        Assert.Equal(PlayerAnimationState.DEAD, victim.animationManager.CurrentAnimState);
        Assert.Empty(Ends);
        // the death clip ends by switching the body off
        Run(1f);
        Assert.False(victim.Node.ActiveSelf);
    }

    [Fact]
    public void Killing_the_last_unit_loses_the_run_and_keeps_it_on_the_roster()
    {
        SetUpAndStart(1);
        var last = Units[0];
        last.OnHitEnemy();
        Assert.Equal([false], Ends);
        // Unlike other fallen units, the last one is not taken off, so the roster and the count
        // stay at 1 and the crowd stops.
        Assert.Same(last, Assert.Single(Units));
        Assert.Equal(1f, Crowd.GetAmountPeople());
        Assert.True(Crowd.IsDoNothing());
    }

    [Fact]
    public void A_new_set_up_gives_back_every_unit_also_the_fallen_and_the_merged()
    {
        SetUpAndStart(6);
        Units[2].OnHitEnemy();
        // The first kill shifts the list: with units 0 to 5 and unit 2 gone, index 4 now holds
        // unit 5.
        Units[4].OnHitEnemy();
        Run(1f);
        SetUp(4);
        Assert.Equal(4, Units.Count);
        // Equal numbers in the pool and on the roster prove that the two fallen bodies, which had
        // already left Units, were given back too.
        Assert.Equal(4, World.Pool.OutCount(UnitTemplate));
        // A fallen body was switched off and its trigger disabled, so a reused one needs both
        // turned on again.
        Assert.All(Units, u => Assert.True(u.Node.ActiveSelf));
        Assert.All(Units, u => Assert.True(u.capsuleColliderTrigger.IsOn));
    }

    [Fact]
    public void Many_runs_reuse_the_same_units()
    {
        // Each round needs 15 bodies at once, 5 × 3, and drops two of them from the roster. If
        // fallen units were not returned, the number built would grow with the rounds and soon
        // pass the bound of 16.
        for (int run = 0; run < 30; run++)
        {
            SetUpAndStart(5);
            PassGate(GateEffectType.People, GateValueType.Multiplication, 3f);
            Units[0].OnHitEnemy();
            Units[3].OnHitEnemy();
            Run(0.1f);
        }
        Assert.True(World.Pool.CreatedCount(UnitTemplate) <= 16, $"{World.Pool.CreatedCount(UnitTemplate)} units were built");
    }

    [Fact]
    public void The_people_upgrade_for_gold_charges_the_current_price_and_adds_exactly_one_unit()
    {
        DataGameSave.data.playerStatsBaseSave.gold = 500;
        SetUp(3);
        // Read before the purchase, because the price is looked up by the current level and buying
        // moves that level from 0 to 1.
        int price = Config.GetPeopleUpgradeCostConfig()[0];
        // False pays with gold; true would ask for a rewarded video.
        Crowd.OnUpgradePeople(false);
        Assert.Equal(500 - price, DataGameSave.data.playerStatsBaseSave.gold);
        Assert.Equal(1, DataGameSave.data.playerLevelUpgradeSave.levelAmountPeople);
        Assert.Equal(4, Units.Count);
        Assert.Equal(4f, Crowd.GetAmountPeople());
        Assert.Contains(AnalyticsManager.upgrade_people_button_use_gold_buy, Events);
    }

    [Fact]
    public void A_years_gate_that_lowers_the_age_still_plays_the_year_effect_and_the_label_follows()
    {
        SetUpAndStart();
        // 4 - 9 would be -5, so the years are held at 0 and the label must show that held value.
        Stats.currentYear = 4f;
        var effect = World.Resources.LoadTemplate(GameConstants.PATH_EFFECT_YEAR_UP)!;
        PassGate(GateEffectType.Months, GateValueType.Subtraction, 9f);
        Assert.Equal(0f, Stats.currentYear);
        Assert.Equal(0, Stats.level);
        Assert.Equal("0", Crowd.yearsUIManager.Text);
        // The effect plays for a loss of years as well, and has to be back in the pool once its
        // time is over.
        Assert.Equal(1, World.Pool.OutCount(effect));
        Run(1.05f);
        Assert.Equal(0, World.Pool.OutCount(effect));
    }

    [Fact]
    public void The_drone_of_the_save_flies_with_the_crowd_and_is_replaced_at_each_set_up()
    {
        DataGameSave.data.playerStatsBaseSave.currentDrone = 1;
        SetUp();
        var first = Crowd.GetDrone();
        Assert.NotNull(first);
        Assert.Same(Crowd._dronePosition, first!.Node.Parent);
        // A drone id of -1 means none, so the second set up returns the first drone to the pool
        // and puts nothing in its place.
        DataGameSave.data.playerStatsBaseSave.currentDrone = -1;
        SetUp();
        Assert.Null(Crowd.GetDrone());
        Assert.False(World.Pool.IsSpawned(first.Node));
    }
}
