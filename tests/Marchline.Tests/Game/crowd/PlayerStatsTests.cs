/*
 * Checks the numbers a crowd runs on: its years, the stage they select, and the damage, fire rate
 * and move speed of that stage. CalculateLevel finds the stage in a table of age thresholds, and
 * the stage's own stats are then summed with bought upgrades and the bonuses of outfits, drone and
 * gun. Config tables and save fields are written before SetUp, since that is when a run takes them
 * in; a gate or a year upgrade afterwards moves the years and may bring a new stage. Expected sums
 * are mostly spelled out term by term, so a failure shows which source is missing.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class PlayerStatsTests : CrowdFixture
{
    /// <summary>
    /// A lower threshold counts as reached when it is met, so 10 gives stage 1 and 9.9 still gives
    /// 0. Above the last threshold there is no upper limit, hence 1000 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9.9f, 0)]
    [InlineData(10f, 1)]
    [InlineData(19.5f, 1)]
    // the top stage needs strictly more than its threshold
    [InlineData(20f, 1)]
    [InlineData(20.5f, 2)]
    [InlineData(1000f, 2)]
    public void Years_select_the_stage_of_a_three_stage_table(float years, int stage)
    {
        // The table is written straight into the stats without a SetUp, which keeps these cases
        // independent of the shipped ages.
        Stats._tmpAgeValues = [0, 10, 20];
        Assert.Equal(stage, Stats.CalculateLevel(years));
        // The call also stores its result in Stats.level, so asking for a stage changes the state.
        Assert.Equal(stage, Stats.level);
    }

    /// <summary>
    /// The shipped table has stages 0 to 6. 35 reaches stage 3 by meeting the threshold, while the
    /// top one at 100 has to be passed, so 100 is still stage 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(34.9f, 2)]
    [InlineData(35f, 3)]
    [InlineData(99.99f, 5)]
    [InlineData(100f, 5)]
    [InlineData(100.5f, 6)]
    public void The_shipped_age_table_maps_its_thresholds(float years, int stage)
    {
        SetUp();
        Assert.Equal(stage, Stats.CalculateLevel(years));
    }

    [Fact]
    public void Years_between_zero_and_a_first_threshold_above_zero_keep_the_last_stage()
    {
        // 3 lies below the first threshold of 5, so no stage matches and the stored 2 remains.
        // Zero years is handled apart and goes back to stage 0.
        Stats._tmpAgeValues = [5, 10, 20];
        Stats.level = 2;
        Assert.Equal(2, Stats.CalculateLevel(3f));
        Assert.Equal(0, Stats.CalculateLevel(0f));
    }

    /// <summary>
    /// Results below zero are held at 0: 5 - 9 = -4 and 4 × -2 = -8 both end there. The last case
    /// casts a number that is no known gate type, which leaves the years as they were.
    /// </summary>
    [Theory]
    [InlineData(7f, GateValueType.Division, 2f, 3.5f)]
    [InlineData(5f, GateValueType.Subtraction, 9f, 0f)]
    [InlineData(4f, GateValueType.Multiplication, 3f, 12f)]
    [InlineData(4f, GateValueType.Addition, 2.5f, 6.5f)]
    [InlineData(4f, GateValueType.Multiplication, -2f, 0f)]
    // a division by 0 gives no number of years: the age stays
    [InlineData(5f, GateValueType.Division, 0f, 5f)]
    [InlineData(0f, GateValueType.Division, 0f, 0f)]
    [InlineData(6f, (GateValueType)9, 3f, 6f)]
    public void A_years_gate_changes_the_years_and_never_below_zero(float years, GateValueType type, float value, float expected)
    {
        SetUp();
        // Has to follow SetUp, which writes the starting years itself.
        Stats.currentYear = years;
        int stage = Stats.UpdatePlayerCurrentYearsInGame(type, value);
        Assert.Equal(expected, Stats.currentYear);
        // The returned stage must match the years after the gate, not those before it.
        Assert.Equal(Stats.CalculateLevel(expected), stage);
    }

    [Fact]
    public void The_fire_rate_sums_stage_upgrade_and_outfit_bonus_in_hundredths()
    {
        // The tables must be in place before SetUp. Stage 0 brings 100 of its own, upgrade level 1
        // picks 10 and the owned skin adds 5: 115 hundredths is a rate of 1.15.
        Tables(
            (GameConstants.PATH_CONFIG_FIRE_RATE_CONFIG, "[0, 10]"),
            (GameConstants.PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG, "[50, 60]"),
            (GameConstants.PATH_CONFIG_SKIN_SHOP, """[{"level": 0, "typeStats": 1, "statsBonusValue": 5, "goldCost": 0}]"""));
        var save = DataGameSave.data;
        save.playerLevelUpgradeSave.levelBonusFireRate = 1;
        save.playerStatsBaseSave.listOwnedSkin.Add(0);
        SetUp();
        Assert.Equal(1.15f, Stats.fireRate);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void The_damage_sums_stage_upgrade_and_bonus_at_the_set_up_and_at_a_new_stage(int upgrade)
    {
        int bonus = Config.GetDamageUpgradeConfig()[upgrade];
        // Guards the test itself: levels 3 and 9 must carry a real bonus, or the sums below would
        // pass with the upgrade left out.
        Assert.Equal(upgrade > 0, bonus > 0);
        DataGameSave.data.playerLevelUpgradeSave.levelBonusDamage = upgrade;
        // shipped drone 2 adds 3 damage
        DataGameSave.data.playerStatsBaseSave.currentDrone = 2;
        SetUpAndStart();
        // The 1 is the damage of stage 0. The gate below swaps it for the stage's 3, while upgrade
        // and drone bonus must stay in the sum and not be added twice.
        Assert.Equal(1 + bonus + 3, Stats.damage);
        // stage 2 does 3 damage of its own
        PassGate(GateEffectType.Years, GateValueType.Addition, 25f);
        Assert.Equal(3 + bonus + 3, Stats.damage);
    }

    [Fact]
    public void A_stats_table_loaded_after_a_run_gives_the_next_run_and_its_gates_its_numbers()
    {
        SetUpAndStart();
        PassGate(GateEffectType.Years, GateValueType.Addition, 25f);
        // The numbers of the first table, kept here to show that the run has already read its
        // stats once before the table is replaced.
        Assert.Equal(3, Stats.damage);
        Assert.Equal(9.0f, Stats.moveSpeed);

        // 25 years is stage 2, the third row: speed 8.0, rate 150 and damage 6. These differ from
        // the earlier 9.0 and 3, so stats remembered from the first run would be noticed.
        Tables((GameConstants.PATH_CONFIG_PLAYER_STATS, """
            [
              { "moveSpeed": 7.0, "fireRate": 100, "damage": 4 },
              { "moveSpeed": 7.5, "fireRate": 110, "damage": 5 },
              { "moveSpeed": 8.0, "fireRate": 150, "damage": 6 },
              { "moveSpeed": 9.5, "fireRate": 135, "damage": 7 },
              { "moveSpeed": 10.0, "fireRate": 150, "damage": 8 },
              { "moveSpeed": 10.5, "fireRate": 170, "damage": 10 },
              { "moveSpeed": 11.0, "fireRate": 190, "damage": 14 }
            ]
            """));
        SetUpAndStart();
        // Damage 4 is the new first row at stage 0; the gate below then has to read from the new
        // table as well.
        Assert.Equal(4, Stats.damage);
        PassGate(GateEffectType.Years, GateValueType.Addition, 25f);
        Assert.Equal(6, Stats.damage);
        Assert.Equal(8.0f, Stats.moveSpeed);
        Assert.Equal(1.5f, Stats.fireRate);
    }

    [Fact]
    public void Owned_outfits_the_drone_and_the_gun_add_their_bonuses_by_kind()
    {
        Tables((GameConstants.PATH_CONFIG_SKIN_SHOP, """
            [{"level": 0, "typeStats": 1, "statsBonusValue": 3, "goldCost": 0},
             {"level": 1, "typeStats": 1, "statsBonusValue": 4, "goldCost": 0},
             {"level": 2, "typeStats": 7, "statsBonusValue": 50, "goldCost": 0}]
            """));
        var progress = DataGameSave.data.playerStatsBaseSave;
        // Skins 0 and 1 add 3 + 4 to the fire rate. Skin 2 has a kind that neither stat takes, so
        // its 50 appears nowhere, and skin 9 has no row in the shop table and must be passed over
        // without an error.
        progress.listOwnedSkin.AddRange([0, 1, 2, 9]);
        // shipped drone 2 adds 3 damage, gun 1 adds 8 fire rate
        progress.currentDrone = 2;
        progress.currentGun = 1;
        SetUp();
        Assert.Equal(3 + 4 + 8, Stats.bonusOutfitFireRateStat);
        Assert.Equal(3, Stats.bonusOutfitDamageStat);
        Assert.Equal(1 + 3, Stats.damage);
    }

    [Fact]
    public void Drone_zero_is_shown_but_gives_no_bonus()
    {
        DataGameSave.data.playerStatsBaseSave.currentDrone = 0;
        // Each row carries a bonus of 9, so the 0 checked below cannot come from a row that has
        // nothing to give.
        Tables((ConfigTables.PATH_DRONE_DATA, """
            {"listDroneData": [{"id": 0, "droneName": "A", "droneSprite": "s", "goldCost": 0, "typeStats": 0, "statsBonusValue": 9, "attackSpeed": 1, "radius": 10},
             {"id": 1, "droneName": "B", "droneSprite": "s", "goldCost": 0, "typeStats": 0, "statsBonusValue": 9, "attackSpeed": 1, "radius": 10},
             {"id": 2, "droneName": "C", "droneSprite": "s", "goldCost": 0, "typeStats": 0, "statsBonusValue": 9, "attackSpeed": 1, "radius": 10},
             {"id": 3, "droneName": "D", "droneSprite": "s", "goldCost": 0, "typeStats": 0, "statsBonusValue": 9, "attackSpeed": 1, "radius": 10},
             {"id": 4, "droneName": "E", "droneSprite": "s", "goldCost": 0, "typeStats": 0, "statsBonusValue": 9, "attackSpeed": 1, "radius": 10}]}
            """));
        SetUp();
        Assert.Equal(0, Stats.bonusOutfitDamageStat);
        // Zero is a real drone id here, unlike -1, so the drone is still spawned.
        Assert.NotNull(Crowd.GetDrone());
    }

    [Fact]
    public void A_run_starts_from_the_upgraded_years_whatever_gates_did_before()
    {
        SetUp();
        // A gate works on the years even before the run starts; from 0 it gives 40.
        PassGate(GateEffectType.Years, GateValueType.Addition, 40f);
        Assert.Equal(40f, Stats.currentYear);
        DataGameSave.data.playerLevelUpgradeSave.levelBonusYear = 3;
        SetUp();
        // The 40 years from the gate are dropped, and the new start comes from the upgrade table
        // alone.
        Assert.Equal(Config.GetYearUpgradeConfig()[3], Stats.currentYear);
    }

    [Fact]
    public void The_evolution_sound_plays_once_for_a_stage_regained()
    {
        SetUpAndStart();
        // 36 years is stage 3, 31 falls back to stage 2 and 36 is stage 3 again. The return to a
        // stage already reached in this run must stay silent.
        PassGate(GateEffectType.Years, GateValueType.Addition, 36f);
        PassGate(GateEffectType.Years, GateValueType.Subtraction, 5f);
        PassGate(GateEffectType.Years, GateValueType.Addition, 5f);
        Assert.Equal(3, Stats.level);
        // Matched by its beginning, so whatever follows the sound's name in the call record does
        // not matter.
        Assert.Single(Sound.Calls, c => c.StartsWith("sound Sfx_Evolution", StringComparison.Ordinal));
    }

    [Fact]
    public void A_year_upgrade_for_gold_charges_the_old_price_and_raises_the_starting_years()
    {
        Currency.Gold = 1000;
        DataGameSave.data.playerStatsBaseSave.gold = 1000;
        SetUp();
        int price = Config.GetYearUpgradeCostConfig()[0];
        Crowd.OnUpgradeYear(false);
        Assert.Equal(1, DataGameSave.data.playerLevelUpgradeSave.levelBonusYear);
        Assert.Equal(1000 - price, DataGameSave.data.playerStatsBaseSave.gold);
        // The purchase shows in the current years and in the label at once, without another SetUp.
        Assert.Equal(Config.GetYearUpgradeConfig()[1], Stats.currentYear);
        // Formatted with the invariant culture, as the label is, so the decimal sign does not
        // depend on the machine's language.
        Assert.Equal(Config.GetYearUpgradeConfig()[1].ToString(System.Globalization.CultureInfo.InvariantCulture), Crowd.yearsUIManager.Text);
        Assert.Contains(AnalyticsManager.upgrade_year_button_use_gold_buy, Events);
    }

    [Fact]
    public void Year_upgrades_bought_across_a_stage_announce_it_once_and_dress_the_crowd_for_it()
    {
        // Enough gold for all five purchases, so that none is refused for its price.
        Currency.Gold = 100_000;
        DataGameSave.data.playerStatsBaseSave.gold = 100_000;
        // 6 years; the fifth step (10 years) reaches stage 1
        DataGameSave.data.playerLevelUpgradeSave.levelBonusYear = 3;
        SetUp(2);
        // Levels 3 to 8. The first four purchases stay within stage 0 and must make no sound; the
        // last one crosses over.
        for (int i = 0; i < 5; i++)
        {
            Crowd.OnUpgradeYear(false);
        }
        Assert.Equal(8, DataGameSave.data.playerLevelUpgradeSave.levelBonusYear);
        Assert.Equal(1, Stats.level);
        Assert.Single(Sound.Calls, c => c.StartsWith("sound Sfx_Evolution", StringComparison.Ordinal));
        foreach (var unit in Units)
        {
            Assert.All(unit.outfitManager.GetPlayerSkinCollection()[1].listOutfit[0].listOutfit, part => Assert.True(part.ActiveSelf));
        }
    }

    [Fact]
    public void A_year_upgrade_paid_by_a_video_raises_the_years_once_the_video_is_watched_and_takes_no_gold()
    {
        var ads = new FakeAds();
        // The mediation has to be in place before the AdManager is added, and the step below lets
        // that component start before it is used.
        Platform.AdMediation = ads;
        World.CreateNode("Ads").AddComponent<AdManager>();
        World.Step(FRAME);
        DataGameSave.data.playerStatsBaseSave.gold = 30;
        SetUp();
        Crowd.OnUpgradeYear(true);
        Assert.True(ads.Showing);
        // Nothing is granted while the video is still showing, so a video that is not finished
        // must not raise the level.
        Assert.Equal(0, DataGameSave.data.playerLevelUpgradeSave.levelBonusYear);

        ads.Watch();
        // The reward is checked after some frames have run, which gives the world time to handle
        // it.
        Run(0.2f);

        Assert.Equal(1, DataGameSave.data.playerLevelUpgradeSave.levelBonusYear);
        Assert.Equal(Config.GetYearUpgradeConfig()[1], Stats.currentYear);
        Assert.Equal(Config.GetYearUpgradeConfig()[1].ToString(System.Globalization.CultureInfo.InvariantCulture), Crowd.yearsUIManager.Text);
        // The gold is unchanged, and the event is the one for a watched video, not the one for a
        // purchase.
        Assert.Equal(30, DataGameSave.data.playerStatsBaseSave.gold);
        Assert.Single(Events, AnalyticsManager.upgrade_year_button_watch_rewarded_ads);
        Assert.DoesNotContain(AnalyticsManager.upgrade_year_button_use_gold_buy, Events);
    }

    [Fact]
    public void A_merge_bonus_is_overwritten_by_the_next_stats_of_a_stage()
    {
        SetUp();
        Stats.UpdateDamageBonusMerging(5);
        Stats.UpdateAttackSpeedBonusMerging(0.5f);
        // Rebuilds both stats from the table, which replaces what the merge added. A merge bonus
        // therefore lasts until the next stage is applied and has to be given after it.
        Stats.InitPlayerStatsConfig(0);
        Assert.Equal(1, Stats.damage);
        Assert.Equal(1f, Stats.fireRate);
    }
}
