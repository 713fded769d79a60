/*
 * Checks that raising any of four upgrade levels stops at the last row of that upgrade's config
 * table. Cases are written as distances below the top, so they hold whatever the tables' lengths
 * are. Top turns a ladder into its last index, Raise puts a starting level into the save model,
 * runs the game's own update method and reads the level back, and the test compares the two.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>Raising a level on each of the four upgrade ladders of the shipped tables, at and near the top.</summary>
public sealed class UpgradeLadderTests : CrowdFixture
{
    public enum Ladder
    {
        People,
        Year,
        Damage,
        FireRate,
    }

    /// <summary>
    /// Levels are table indices, so a table of 6 rows has its top at 5. Fire rate is the fallback
    /// arm here and in Raise: a new ladder without its own arm in both would be tested as fire
    /// rate.
    /// </summary>
    private int Top(Ladder ladder) => ladder switch
    {
        Ladder.People => Config.GetPeopleUpgradeConfig().Length,
        Ladder.Year => Config.GetYearUpgradeConfig().Length,
        Ladder.Damage => Config.GetDamageUpgradeConfig().Length,
        _ => Config.GetFireRateUpgradeConfig().Length,
    } - 1;

    private static int Raise(Ladder ladder, int from, int by)
    {
        var upgrades = DataGameSave.data.playerLevelUpgradeSave;
        switch (ladder)
        {
            case Ladder.People:
                upgrades.levelAmountPeople = from;
                upgrades.UpdatelevelAmountPeople(by);
                return upgrades.levelAmountPeople;
            case Ladder.Year:
                upgrades.levelBonusYear = from;
                upgrades.UpdateLevelBonusYear(by);
                return upgrades.levelBonusYear;
            case Ladder.Damage:
                upgrades.levelBonusDamage = from;
                upgrades.UpdateBonusDamage(by);
                return upgrades.levelBonusDamage;
            default:
                upgrades.levelBonusFireRate = from;
                upgrades.UpdateBonusFireRate(by);
                return upgrades.levelBonusFireRate;
        }
    }

    public static TheoryData<Ladder, int, int, int> Steps()
    {
        // (ladder, steps below the top to start from, raise by, steps below the top expected)
        var data = new TheoryData<Ladder, int, int, int>();
        foreach (var ladder in Enum.GetValues<Ladder>())
        {
            data.Add(ladder, 2, 1, 1);
            data.Add(ladder, 1, 1, 0);
            data.Add(ladder, 1, 5, 0);
            data.Add(ladder, 0, 1, 0);
            // Guards against integer overflow: with a top of 2 this starts at 1, and 1 +
            // int.MaxValue wraps to a negative number that a plain upper clamp would let through.
            data.Add(ladder, 1, int.MaxValue, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_raise_stops_at_the_top_of_its_ladder_and_the_top_stays(Ladder ladder, int below, int by, int belowAfter)
    {
        int top = Top(ladder);
        // The lowest start is top - 2, so a shorter table would begin a case at a negative level.
        Assert.True(top >= 2);
        Assert.Equal(top - belowAfter, Raise(ladder, top - below, by));
    }
}
