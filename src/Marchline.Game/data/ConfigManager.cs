using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Holds every design table and both shop catalogues, loaded once when the manager starts (after the save,
/// which the red dot reads). The tables are read-only after loading: getters hand out the loaded objects
/// themselves. A missing or malformed file stops start-up with a <see cref="ConfigException"/> naming it.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    private Dictionary<int, SkinShopConfig> _dictionarySkinShop = [];
    public JsonArray playerStats = [];
    public JsonArray bulletStats = [];
    public JsonNode droneStats = new JsonArray();
    public JsonArray droneBulletStats = [];
    private int[] _ageConfig = [];
    private int[] _damage_upgrade_config = [];
    private float[] _fire_rate_upgrade_config = [];
    private int[] _people_upgrade_config = [];
    private int[] _year_upgrade_config = [];
    private int[] _damage_upgrade_cost_config = [];
    private int[] _fire_rate_upgrade_cost_config = [];
    private int[] _people_upgrade_cost_config = [];
    private int[] _year_upgrade_cost_config = [];
    private DroneData _droneData = new();
    private GunData _gunData = new();

    protected override void Start()
    {
        try
        {
            SetData();
        }
        catch (ConfigException e)
        {
            Log.Error("Content error: " + e.Message);
            throw;
        }
    }

    /// <summary>Loads every table and both catalogues, then recomputes the shop's red dot.</summary>
    public void SetData() => SetData(ConfigTables.Load(ReadConfig));

    /// <summary>Takes tables already read (tools and tests), then recomputes the shop's red dot.</summary>
    public void SetData(ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        _dictionarySkinShop = tables.SkinShop;
        playerStats = tables.PlayerStats;
        bulletStats = tables.BulletStats;
        droneStats = tables.DroneStats;
        droneBulletStats = tables.DroneBulletStats;
        _ageConfig = tables.Age;
        _damage_upgrade_config = tables.DamageUpgrade;
        _fire_rate_upgrade_config = tables.FireRateUpgrade;
        _people_upgrade_config = tables.PeopleUpgrade;
        _year_upgrade_config = tables.YearUpgrade;
        _damage_upgrade_cost_config = tables.DamageUpgradeCost;
        _fire_rate_upgrade_cost_config = tables.FireRateUpgradeCost;
        _people_upgrade_cost_config = tables.PeopleUpgradeCost;
        _year_upgrade_cost_config = tables.YearUpgradeCost;
        _droneData = tables.DroneData;
        _gunData = tables.GunData;

        if (DataGameSave.data is null)
        {
            throw new InvalidOperationException("ConfigManager: the save must be loaded before the configuration (DataGameSave.CheckInit)");
        }
        // a save from elsewhere may index past these tables
        DataGameSave.CheckAgainst(tables);
        // Asked in this order; the first kind with something left to buy decides.
        GameStatics.IsShowRedDot = IsNotHaveAllSkinInShop() || IsNotHaveAllDroneInShop() || IsNotHaveAllGunInShop();
    }

    private string? ReadConfig(string path)
    {
        var nameFile = path[(path.LastIndexOf('/') + 1)..];
        return AssetManager.Instance is { } assets ? assets.LoadConfig(path, nameFile) : World.Resources.LoadText(path);
    }

    public JsonArray GetPlayerStats() => playerStats;

    public JsonArray GetBulletStats() => bulletStats;

    public JsonArray GetDroneBulletStats() => droneBulletStats;

    public JsonNode GetDroneStats() => droneStats;

    public int[] GetAgeConfig() => _ageConfig;

    public int[] GetDamageUpgradeConfig() => _damage_upgrade_config;

    public float[] GetFireRateUpgradeConfig() => _fire_rate_upgrade_config;

    public int[] GetPeopleUpgradeConfig() => _people_upgrade_config;

    public int[] GetYearUpgradeConfig() => _year_upgrade_config;

    public int[] GetDamageUpgradeCostConfig() => _damage_upgrade_cost_config;

    public int[] GetFireRateUpgradeCostConfig() => _fire_rate_upgrade_cost_config;

    public int[] GetPeopleUpgradeCostConfig() => _people_upgrade_cost_config;

    public int[] GetYearUpgradeCostConfig() => _year_upgrade_cost_config;

    /// <summary>The outfit of that age level, or none when the level has no outfit.</summary>
    public SkinShopConfig? GetSkinShopData(int level) => _dictionarySkinShop.GetValueOrDefault(level);

    /// <summary>Every outfit by level, in the order of the table file.</summary>
    public Dictionary<int, SkinShopConfig> GetSkinShopDictionary() => _dictionarySkinShop;

    public DroneData GetDroneData() => _droneData;

    public GunData GetGunData() => _gunData;

    // Counts only, not which ids are owned.
    internal bool IsNotHaveAllSkinInShop() => DataGameSave.data.playerStatsBaseSave.listOwnedSkin.Count < _dictionarySkinShop.Count;

    internal bool IsNotHaveAllDroneInShop() => DataGameSave.data.playerStatsBaseSave.listOwnedDrone.Count < _droneData.listDroneData.Count;

    internal bool IsNotHaveAllGunInShop() => DataGameSave.data.playerStatsBaseSave.listOwnedGun.Count < _gunData.listGunData.Count;
}
