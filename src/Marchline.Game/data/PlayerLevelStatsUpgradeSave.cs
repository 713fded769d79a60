/*
 * Holds the four upgrade levels and raises them within their ladders. Each update method reads the
 * length of its own ladder from ConfigManager and lets Raise work out the new level.
 * ConfigManager.Instance must therefore be set before an update, while creating or loading the
 * object needs no tables.
 */
using System.Text.Json.Serialization;

namespace Marchline.Game;

/// <summary>The player's level on each of the four upgrade ladders (0 = not upgraded).</summary>
public sealed class PlayerLevelStatsUpgradeSave
{
    [JsonRequired] public int levelAmountPeople;
    [JsonRequired] public int levelBonusYear;
    [JsonRequired] public int levelBonusDamage;
    [JsonRequired] public int levelBonusFireRate;

    [JsonConstructor]
    public PlayerLevelStatsUpgradeSave()
    {
    }

    /// <summary>
    /// Stores the levels unchecked, since the ladder lengths are not consulted here.
    /// </summary>
    public PlayerLevelStatsUpgradeSave(int levelAmountPeople, int levelBonusYear, int levelBonusDamage, int levelBonusFireRate)
    {
        this.levelAmountPeople = levelAmountPeople;
        this.levelBonusYear = levelBonusYear;
        this.levelBonusDamage = levelBonusDamage;
        this.levelBonusFireRate = levelBonusFireRate;
    }

    public void UpdatelevelAmountPeople(int value) =>
        levelAmountPeople = Raise(levelAmountPeople, value, ConfigManager.Instance!.GetPeopleUpgradeConfig().Length);

    public void UpdateLevelBonusYear(int value) =>
        levelBonusYear = Raise(levelBonusYear, value, ConfigManager.Instance!.GetYearUpgradeConfig().Length);

    public void UpdateBonusDamage(int value) =>
        levelBonusDamage = Raise(levelBonusDamage, value, ConfigManager.Instance!.GetDamageUpgradeConfig().Length);

    public void UpdateBonusFireRate(int value) =>
        levelBonusFireRate = Raise(levelBonusFireRate, value, ConfigManager.Instance!.GetFireRateUpgradeConfig().Length);

    /// <summary>The level raised by <paramref name="value"/> but never past the ladder's top (length − 1); unchanged at the top.</summary>
    internal static int Raise(int level, int value, int ladderLength)
    {
        // Levels index the ladder from 0, so 5 entries give a top of 4. An empty ladder gives -1,
        // and level 0 then stays as it is.
        int top = ladderLength - 1;
        if (level >= top)
        {
            // A level already beyond the top is kept, not lowered.
            return level;
        }
        // With a top of 4, level 3 raised by 2 gives 4. The 64-bit sum keeps a huge value from
        // wrapping negative before the cap applies.
        return (int)Math.Min((long)level + value, top);
    }
}
