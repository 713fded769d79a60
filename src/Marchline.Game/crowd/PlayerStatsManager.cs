using System.Globalization;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The crowd's shared stats: its years, the age stage they select, and the stage's move speed, fire rate and
/// damage with the upgrade, outfit, drone and gun bonuses on top.
/// </summary>
public sealed class PlayerStatsManager : Component
{
    internal int[] _tmpAgeValues = [];

    public float moveSpeed;

    /// <summary>Attack-speed multiplier of the units; 1 is the firing clip's own pace.</summary>
    public float fireRate;

    public int damage;

    /// <summary>The crowd's age in years; never negative.</summary>
    public float currentYear;

    /// <summary>The age stage last computed.</summary>
    public int level;

    /// <summary>The highest stage announced since the last set-up.</summary>
    public int currentEvolutionlevel;

    internal PlayerManager? _manager;

    public int bonusOutfitDamageStat;

    /// <summary>In hundredths.</summary>
    public int bonusOutfitFireRateStat;

    // each stage's row of the stats table as read last (the row it came from kept to tell a table loaded since):
    // a years gate reads numbers, not the table's text
    private StageRow[] _stageRows = [];

    private record struct StageRow(JsonNode? Row, float MoveSpeed, float FireRate, int Damage);

    private Action? _onYearVideoWatched;
    private Action? _onYearUpgradeComplete;

    public void Init(PlayerManager manager)
    {
        _manager = manager;
        var ages = ConfigManager.Instance!.GetAgeConfig();
        if (_tmpAgeValues.Length != ages.Length)
        {
            _tmpAgeValues = new int[ages.Length];
        }
        Array.Copy(ages, _tmpAgeValues, ages.Length);
        int stages = ConfigManager.Instance!.GetPlayerStats().Count;
        if (_stageRows.Length != stages)
        {
            _stageRows = new StageRow[stages];
        }
        bonusOutfitDamageStat = 0;
        bonusOutfitFireRateStat = 0;
        InitSkinBonusStats(ref bonusOutfitDamageStat, ref bonusOutfitFireRateStat);
        InitYearConfig();
        currentEvolutionlevel = CalculateLevel(currentYear);
    }

    /// <summary>Adds the bonuses of every owned outfit, the equipped drone and the equipped gun to the two sums.</summary>
    public void InitSkinBonusStats(ref int bonusOutfitDamageStat, ref int bonusOutfitFireRateStat)
    {
        var config = ConfigManager.Instance!;
        var progress = DataGameSave.data.playerStatsBaseSave;
        var owned = progress.listOwnedSkin;
        for (int i = 0; i < owned.Count; i++)
        {
            var row = config.GetSkinShopData(owned[i]);
            if (row is not null)
            {
                AddBonus(row.typeStats, row.statsBonusValue, ref bonusOutfitDamageStat, ref bonusOutfitFireRateStat);
            }
        }
        var drones = config.GetDroneData().listDroneData;
        if (progress.currentDrone > 0 && progress.currentDrone < drones.Count && drones[progress.currentDrone] is { } drone)
        {
            AddBonus(drone.typeStats, drone.statsBonusValue, ref bonusOutfitDamageStat, ref bonusOutfitFireRateStat);
        }
        var guns = config.GetGunData().listGunData;
        if (progress.currentGun > 0 && progress.currentGun < guns.Count && guns[progress.currentGun] is { } gun)
        {
            AddBonus(gun.typeStats, gun.statsBonusValue, ref bonusOutfitDamageStat, ref bonusOutfitFireRateStat);
        }
    }

    private static void AddBonus(int typeStats, int value, ref int damageSum, ref int fireRateSum)
    {
        if (typeStats == GameConstants.STATS_TYPE_FIRE_RATE)
        {
            fireRateSum += value;
        }
        else if (typeStats == GameConstants.STATS_TYPE_DAMAGE)
        {
            damageSum += value;
        }
    }

    /// <summary>The years of the year upgrade, then the stats of their stage.</summary>
    public void InitYearConfig()
    {
        var years = ConfigManager.Instance!.GetYearUpgradeConfig();
        currentYear = years[DataGameSave.data.playerLevelUpgradeSave.levelBonusYear];
        InitPlayerStatsConfig(CalculateLevel(currentYear));
    }

    /// <summary>Move speed, fire rate and damage of stage <paramref name="level"/>; merge bonuses are overwritten.</summary>
    public void InitPlayerStatsConfig(int level)
    {
        var config = ConfigManager.Instance!;
        var row = config.GetPlayerStats()[level];
        var upgrades = DataGameSave.data.playerLevelUpgradeSave;
        var stage = level < _stageRows.Length && _stageRows[level].Row is { } kept && ReferenceEquals(kept, row)
            ? _stageRows[level]
            : new StageRow(row, MathHelpers.ReadFloat(row, "moveSpeed"), MathHelpers.ReadFloat(row, "fireRate"), MathHelpers.ReadInt(row, "damage"));
        if (level < _stageRows.Length)
        {
            _stageRows[level] = stage;
        }
        moveSpeed = stage.MoveSpeed;
        float sum = stage.FireRate;
        sum += config.GetFireRateUpgradeConfig()[upgrades.levelBonusFireRate];
        sum += bonusOutfitFireRateStat;
        // the sum goes through its shortest decimal text, so 115 hundredths give exactly 1.15
        fireRate = MathHelpers.ParseFloatNumber(sum);
        damage = stage.Damage + config.GetDamageUpgradeConfig()[upgrades.levelBonusDamage] + bonusOutfitDamageStat;
    }

    /// <summary>The stage of <paramref name="value"/> years, also kept in <see cref="level"/>.</summary>
    public int CalculateLevel(float value)
    {
        var a = _tmpAgeValues;
        for (int i = 0; i + 1 < a.Length; i++)
        {
            float lo = a[i];
            float hi = a[i + 1];
            if (lo <= value && value < hi)
            {
                level = i;
            }
            else if (hi < value)
            {
                level = i + 1;
            }
            else if (value <= 0f)
            {
                level = 0;
            }
        }
        return level;
    }

    /// <summary>Applies a years gate; the years never go below 0. Returns the new stage.</summary>
    public int UpdatePlayerCurrentYearsInGame(GateValueType gate, float value)
    {
        float years = gate switch
        {
            GateValueType.Addition => currentYear + value,
            GateValueType.Subtraction => currentYear - value,
            GateValueType.Multiplication => currentYear * value,
            GateValueType.Division => currentYear / value,
            _ => currentYear,
        };
        // a division by 0 (or an overflow) gives no number of years at all: such a gate leaves the age as it was
        if (float.IsFinite(years))
        {
            currentYear = years < 0f ? 0f : years;
        }
        return CalculateLevel(currentYear);
    }

    /// <summary>Buys one year upgrade, for gold or for a rewarded video.</summary>
    public void OnUpgradeYear(bool isWatchAds, Action? onComplete)
    {
        _onYearUpgradeComplete = onComplete;
        if (isWatchAds)
        {
            _onYearVideoWatched ??= OnYearVideoWatched;
            AdManager.Instance?.ShowVideo(_onYearVideoWatched);
            return;
        }
        int price = ConfigManager.Instance!.GetYearUpgradeCostConfig()[DataGameSave.data.playerLevelUpgradeSave.levelBonusYear];
        CurrencyUIManager.Instance?.OnUpdateCurrencyUIHome(GameConstants.GOLD, -price);
        UpgradeYear();
        AnalyticsManager.Tracking(AnalyticsManager.upgrade_year_button_use_gold_buy);
        onComplete?.Invoke();
    }

    private void OnYearVideoWatched()
    {
        UpgradeYear();
        AnalyticsManager.Tracking(AnalyticsManager.upgrade_year_button_watch_rewarded_ads);
        _onYearUpgradeComplete?.Invoke();
    }

    public void UpgradeYear()
    {
        DataGameSave.data.playerLevelUpgradeSave.UpdateLevelBonusYear(1);
        DataGameSave.SaveToLocal();
        InitYearConfig();
        InitPreviousAgeOnUpgradeButton(currentYear);
    }

    public void InitPreviousAge(float currentYear) => currentEvolutionlevel = CalculateLevel(currentYear);

    /// <summary>Announces a stage above the highest one so far, after an upgrade.</summary>
    public void InitPreviousAgeOnUpgradeButton(float currentYear)
    {
        int stage = CalculateLevel(currentYear);
        if (stage > currentEvolutionlevel)
        {
            SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Evolution);
            currentEvolutionlevel = stage;
        }
    }

    public void UpdateDamageBonusMerging(int value) => damage += value;

    public void UpdateAttackSpeedBonusMerging(float value) => fireRate += value;
}
