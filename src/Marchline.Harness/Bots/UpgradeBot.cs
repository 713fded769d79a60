using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// Spends gold between levels as a careful player would: of the upgrade buttons on the screen it presses the one
/// of the stat that has had the fewest upgrades of all four (the cheapest of those first), as long as the purse
/// keeps <see cref="Reserve"/> after paying, and saves up while that stat's button is on another screen; it never
/// asks for a rewarded video. The home page offers people and years,
/// the result window's first page damage and fire rate.
/// </summary>
public sealed class UpgradeBot(World world, int reserve = UpgradeBot.DEFAULT_RESERVE)
{
    /// <summary>The gold a careful player keeps back.</summary>
    public const int DEFAULT_RESERVE = 50;

    private readonly List<ButtonUpgradeBase> _buttons = [];

    public int Reserve { get; } = reserve;

    /// <summary>Gold spent so far.</summary>
    public int Spent { get; private set; }

    /// <summary>Upgrades bought so far.</summary>
    public int Bought { get; private set; }

    /// <summary>Buys from the buttons on the screen until the next buy would go below the reserve; returns the number bought.</summary>
    public int Shop()
    {
        int bought = 0;
        // each stat's ladder is short; the bound only guards against a button that takes clicks and gives nothing
        for (int guard = 0; guard < 200; guard++)
        {
            var choice = Choose(out int price);
            if (choice is null)
            {
                break;
            }
            var purse = DataGameSave.data.playerStatsBaseSave;
            int before = purse.gold;
            int level = LevelOf(choice.Type);
            choice.OnClick();
            world.Step(FrameTime.FRAME);
            if (LevelOf(choice.Type) == level)
            {
                break;
            }
            Spent += before - purse.gold;
            Bought++;
            bought++;
        }
        return bought;
    }

    private ButtonUpgradeBase? Choose(out int price)
    {
        price = 0;
        var config = ConfigManager.Instance;
        if (config is null)
        {
            return null;
        }
        // the weakest stat of all four, whatever this screen offers: a careful player saves up for it
        UpgradeStatsType? weakest = null;
        int bestLevel = int.MaxValue;
        int bestPrice = int.MaxValue;
        foreach (var type in Stats)
        {
            int level = LevelOf(type);
            var (ladder, prices) = Ladder(config, type);
            if (level >= ladder - 1 || level < 0 || level >= prices.Length)
            {
                continue;
            }
            int p = prices[level];
            if (level < bestLevel || (level == bestLevel && p < bestPrice))
            {
                weakest = type;
                bestLevel = level;
                bestPrice = p;
            }
        }
        if (weakest is null || DataGameSave.data.playerStatsBaseSave.gold - bestPrice < Reserve)
        {
            return null;
        }
        _buttons.Clear();
        world.FindComponents(_buttons, includeInactive: false);
        foreach (var b in _buttons)
        {
            if (b.Type == weakest && b.Node.ActiveInHierarchy && b.IsClickable)
            {
                price = bestPrice;
                return b;
            }
        }
        // not on this screen: nothing else is bought meanwhile
        return null;
    }

    private static readonly UpgradeStatsType[] Stats =
        [UpgradeStatsType.People, UpgradeStatsType.Year, UpgradeStatsType.Damage, UpgradeStatsType.FireRate];

    /// <summary>The upgrades bought of a stat, as the save holds them.</summary>
    public static int LevelOf(UpgradeStatsType type)
    {
        var u = DataGameSave.data.playerLevelUpgradeSave;
        return type switch
        {
            UpgradeStatsType.Damage => u.levelBonusDamage,
            UpgradeStatsType.FireRate => u.levelBonusFireRate,
            UpgradeStatsType.Year => u.levelBonusYear,
            _ => u.levelAmountPeople,
        };
    }

    private static (int Ladder, int[] Prices) Ladder(ConfigManager c, UpgradeStatsType type) => type switch
    {
        UpgradeStatsType.Damage => (c.GetDamageUpgradeConfig().Length, c.GetDamageUpgradeCostConfig()),
        UpgradeStatsType.FireRate => (c.GetFireRateUpgradeConfig().Length, c.GetFireRateUpgradeCostConfig()),
        UpgradeStatsType.Year => (c.GetYearUpgradeConfig().Length, c.GetYearUpgradeCostConfig()),
        _ => (c.GetPeopleUpgradeConfig().Length, c.GetPeopleUpgradeCostConfig()),
    };
}
