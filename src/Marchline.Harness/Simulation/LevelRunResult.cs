using System.Buffers;
using System.Text;
using System.Text.Json;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>How a simulated level ended.</summary>
public enum LevelFinish
{
    /// <summary>The merged unit touched a standing pillar.</summary>
    Pillar,

    /// <summary>The crowd reached the finish house.</summary>
    House,

    /// <summary>The boss was shot down.</summary>
    BossDead,

    /// <summary>The boss's blow landed.</summary>
    BossBlow,

    /// <summary>The last unit fell on the road.</summary>
    Lost,

    /// <summary>The level did not end within the simulator's time limit.</summary>
    Timeout,
}

/// <summary>One simulated level, as the simulate command prints it.</summary>
public readonly record struct LevelRunResult(
    int Level,
    bool Boss,
    bool Win,
    LevelFinish Finish,
    float Seconds,
    int Gold,
    int UnitsAtFinish,
    float YearsAtFinish,
    int StageAtFinish,
    int MaxUnits)
{
    public static string FinishName(LevelFinish finish) => finish switch
    {
        LevelFinish.Pillar => "pillar",
        LevelFinish.House => "house",
        LevelFinish.BossDead => "boss_dead",
        LevelFinish.BossBlow => "boss_blow",
        LevelFinish.Lost => "lost",
        _ => "timeout",
    };

    /// <summary>One line of compact JSON.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteBoolean("boss", Boss);
            w.WriteString("outcome", Win ? "win" : "loss");
            w.WriteString("finish", FinishName(Finish));
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            w.WriteNumber("gold", Gold);
            w.WriteNumber("units_at_finish", UnitsAtFinish);
            w.WriteNumber("years_at_finish", Math.Round(YearsAtFinish, 2));
            w.WriteNumber("stage_at_finish", StageAtFinish);
            w.WriteNumber("max_units", MaxUnits);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The line that closes a simulate run: counts and totals over <paramref name="results"/>.</summary>
    public static string SummaryJson(IReadOnlyList<LevelRunResult> results, string bot, int seed)
    {
        ArgumentNullException.ThrowIfNull(results);
        int wins = 0, bosses = 0, bossWins = 0, gold = 0, timeouts = 0;
        double seconds = 0;
        foreach (var r in results)
        {
            wins += r.Win ? 1 : 0;
            bosses += r.Boss ? 1 : 0;
            bossWins += r.Boss && r.Win ? 1 : 0;
            gold += r.Gold;
            timeouts += r.Finish == LevelFinish.Timeout ? 1 : 0;
            seconds += r.Seconds;
        }
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("summary", true);
            w.WriteString("bot", bot);
            w.WriteNumber("seed", seed);
            w.WriteNumber("levels", results.Count);
            w.WriteNumber("wins", wins);
            w.WriteNumber("losses", results.Count - wins);
            w.WriteNumber("boss_levels", bosses);
            w.WriteNumber("boss_wins", bossWins);
            w.WriteNumber("timeouts", timeouts);
            w.WriteNumber("gold", gold);
            w.WriteNumber("seconds", Math.Round(seconds, 2));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
