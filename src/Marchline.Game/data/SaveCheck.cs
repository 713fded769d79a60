using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Brings a loaded save back within what the game can use: a value out of range would index past a table
/// or hang the crowd's set-up. Each change is logged with the member and both values; the counts returned
/// tell the save that it was mended.
/// </summary>
public static class SaveCheck
{
    /// <summary>Ranges that need no table: head count, purse, years, level, and the "none" of drone and gun.</summary>
    public static int MendBasics(DataGameModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        PlayerBaseStatsSave stats = model.playerStatsBaseSave;
        PlayerLevelStatsUpgradeSave levels = model.playerLevelUpgradeSave;
        int mended = 0;
        mended += Mend("playerStatsBaseSave.currentAmountPeople", ref stats.currentAmountPeople, 1, PlayerManager.MAX_PLAYER);
        mended += Mend("playerStatsBaseSave.gold", ref stats.gold, 0, int.MaxValue);
        mended += Mend("playerStatsBaseSave.diamond", ref stats.diamond, 0, int.MaxValue);
        mended += Mend("playerStatsBaseSave.currentYear", ref stats.currentYear, 0, int.MaxValue);
        mended += Mend("playerStatsBaseSave.currentLevel", ref stats.currentLevel, 1, int.MaxValue);
        mended += MendId("playerStatsBaseSave.currentDrone", ref stats.currentDrone, int.MaxValue);
        mended += MendId("playerStatsBaseSave.currentGun", ref stats.currentGun, int.MaxValue);
        mended += Mend("playerLevelUpgradeSave.levelAmountPeople", ref levels.levelAmountPeople, 0, int.MaxValue);
        mended += Mend("playerLevelUpgradeSave.levelBonusYear", ref levels.levelBonusYear, 0, int.MaxValue);
        mended += Mend("playerLevelUpgradeSave.levelBonusDamage", ref levels.levelBonusDamage, 0, int.MaxValue);
        mended += Mend("playerLevelUpgradeSave.levelBonusFireRate", ref levels.levelBonusFireRate, 0, int.MaxValue);
        return mended;
    }

    /// <summary>The upgrade levels within their ladders, the equipped drone and gun within their catalogues.</summary>
    public static int MendAgainstTables(DataGameModel model, ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(tables);
        int mended = MendBasics(model);
        PlayerBaseStatsSave stats = model.playerStatsBaseSave;
        PlayerLevelStatsUpgradeSave levels = model.playerLevelUpgradeSave;
        mended += Mend("playerLevelUpgradeSave.levelAmountPeople", ref levels.levelAmountPeople, 0, Top(tables.PeopleUpgrade.Length, tables.PeopleUpgradeCost.Length));
        mended += Mend("playerLevelUpgradeSave.levelBonusYear", ref levels.levelBonusYear, 0, Top(tables.YearUpgrade.Length, tables.YearUpgradeCost.Length));
        mended += Mend("playerLevelUpgradeSave.levelBonusDamage", ref levels.levelBonusDamage, 0, Top(tables.DamageUpgrade.Length, tables.DamageUpgradeCost.Length));
        mended += Mend("playerLevelUpgradeSave.levelBonusFireRate", ref levels.levelBonusFireRate, 0, Top(tables.FireRateUpgrade.Length, tables.FireRateUpgradeCost.Length));
        mended += MendId("playerStatsBaseSave.currentDrone", ref stats.currentDrone, tables.DroneData.listDroneData.Count - 1);
        mended += MendId("playerStatsBaseSave.currentGun", ref stats.currentGun, tables.GunData.listGunData.Count - 1);
        return mended;
    }

    // the highest level both the ladder and its prices reach
    private static int Top(int ladder, int prices) => Math.Max(0, Math.Min(ladder, prices) - 1);

    private static int Mend(string member, ref int value, int min, int max)
    {
        int mended = Math.Clamp(value, min, max);
        if (mended == value)
        {
            return 0;
        }
        Log.Error($"save: {member} was {value}, outside {min} to {max}; set to {mended}");
        value = mended;
        return 1;
    }

    // an id past the catalogue (or below "none") equips nothing
    private static int MendId(string member, ref int value, int max)
    {
        if (value >= -1 && value <= max)
        {
            return 0;
        }
        Log.Error($"save: {member} was {value}, not -1 or an id up to {max}; set to -1");
        value = -1;
        return 1;
    }
}
