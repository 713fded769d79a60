using System.Globalization;
using System.Text;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>The three players of a balance run.</summary>
public enum BalanceBot
{
    /// <summary>The steering bot on a fresh profile, never spending.</summary>
    Steer,

    /// <summary>Nobody steers and nothing is bought.</summary>
    Idle,

    /// <summary>Steers as <see cref="Steer"/> and buys upgrades between levels (<see cref="UpgradeBot"/>).</summary>
    Upgrade,
}

/// <summary>One level of one seed as one bot played it, with the purse after the level's gold was taken.</summary>
public readonly record struct BalanceRow(
    int Seed,
    BalanceBot Bot,
    LevelRunResult Result,
    int GoldHeld,
    int GoldSpent,
    int Damage,
    int FireRate,
    int Years,
    int People)
{
    public const string HEADER =
        "level,seed,bot,boss,outcome,finish,seconds,gold_earned,gold_held,gold_spent,units_at_finish,years_at_finish,stage_at_finish,max_units,up_damage,up_fire_rate,up_years,up_people";

    public static string BotName(BalanceBot bot) => bot switch
    {
        BalanceBot.Steer => "steer",
        BalanceBot.Idle => "idle",
        _ => "upgrade",
    };

    public string ToCsv()
    {
        var r = Result;
        return string.Create(CultureInfo.InvariantCulture,
            $"{r.Level},{Seed},{BotName(Bot)},{(r.Boss ? 1 : 0)},{(r.Win ? "win" : "loss")},{LevelRunResult.FinishName(r.Finish)},{Math.Round(r.Seconds, 2):0.00},{r.Gold},{GoldHeld},{GoldSpent},{r.UnitsAtFinish},{Math.Round(r.YearsAtFinish, 2):0.00},{r.StageAtFinish},{r.MaxUnits},{Damage},{FireRate},{Years},{People}");
    }

    /// <summary>The CSV of <paramref name="rows"/>, ordered by level, seed and bot whatever order they were played in.</summary>
    public static string Csv(IEnumerable<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var sb = new StringBuilder();
        sb.Append(HEADER).Append('\n');
        foreach (var row in rows.OrderBy(r => r.Result.Level).ThenBy(r => r.Seed).ThenBy(r => r.Bot))
        {
            sb.Append(row.ToCsv()).Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>
/// Plays a range of levels in one headless game as one bot, level after level as a player would: each level is
/// set up and started, played to its end, then the result window is gone through (the upgrading bot shops on its
/// first page), the level's gold is taken as it is (no video), and the next level follows, won or not.
/// </summary>
public static class BalanceRunner
{
    // the result window's moves (the count, the coins' flight) take a few seconds at most
    private const float WINDOW_LIMIT_SECONDS = 60f;

    public static List<BalanceRow> Play(World world, BalanceBot bot, int seed, int first, int last, int reserve = UpgradeBot.DEFAULT_RESERVE)
    {
        ArgumentNullException.ThrowIfNull(world);
        var simulator = new RunSimulator(world, bot == BalanceBot.Idle ? SimulatorBot.None : SimulatorBot.Steer);
        var upgrader = bot == BalanceBot.Upgrade ? new UpgradeBot(world, reserve) : null;
        if (upgrader is not null)
        {
            simulator.BeforeStart = () => upgrader.Shop();
        }
        // the profile has answered the rating prompt, so that no window of its own comes between two levels
        DataHelper.SetBool(DataHelper.KEY_IS_RATED, true);
        var rows = new List<BalanceRow>();
        try
        {
            for (int level = first; level <= last; level++)
            {
                simulator.BeginLevel(level);
                while (simulator.StepFrame())
                {
                }
                var result = simulator.EndLevel();
                ThroughResultWindow(world, upgrader);
                var u = DataGameSave.data.playerLevelUpgradeSave;
                rows.Add(new BalanceRow(seed, bot, result, DataGameSave.data.playerStatsBaseSave.gold, upgrader?.Spent ?? 0,
                    u.levelBonusDamage, u.levelBonusFireRate, u.levelBonusYear, u.levelAmountPeople));
            }
        }
        finally
        {
            simulator.Detach();
        }
        return rows;
    }

    private static void ThroughResultWindow(World world, UpgradeBot? upgrader)
    {
        if (!StepUntil(world, () => ResultOpen() && PopupResult.Instance is { IsRewardsPageShown: false } && !GameStatics.IsAnimating))
        {
            Log.Error($"balance: no result window after level {DataGameSave.data.playerStatsBaseSave.currentLevel} (windows: {Popups.DescribeStack()}; moving: {GameStatics.IsAnimating}; rating: {PopupRating.IsShowing})");
            return;
        }
        var popup = PopupResult.Instance!;
        upgrader?.Shop();
        popup.OnNext();
        if (!StepUntil(world, () => popup.IsRewardsPageShown && !GameStatics.IsAnimating))
        {
            Log.Error("balance: the result window's second page did not open");
            return;
        }
        popup.OnClaimRewards(false);
        if (!StepUntil(world, () => !ResultOpen() && !GameStatics.IsAnimating))
        {
            Log.Error("balance: the result window did not close after the claim");
        }
    }

    private static bool ResultOpen() => Popups.DescribeStack().Contains(nameof(PopupResult), StringComparison.Ordinal);

    private static bool StepUntil(World world, Func<bool> done)
    {
        int frames = (int)(WINDOW_LIMIT_SECONDS / FrameTime.FRAME);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            world.Step(FrameTime.FRAME);
        }
        return done();
    }
}
