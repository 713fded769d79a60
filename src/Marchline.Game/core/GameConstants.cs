namespace Marchline.Game;

/// <summary>
/// Resource paths, effect ids, currency kinds and stat types shared by the whole game. An effect's path and
/// its id always travel together: the id is the key its loaded template is cached under.
/// </summary>
public static class GameConstants
{
    // configuration tables
    public const string PATH_CONFIG_PLAYER_STATS = "Config/Player/player_stats";
    public const string PATH_CONFIG_BULLET_STATS = "Config/Bullet/bullet_stats";
    public const string PATH_CONFIG_DRONE_BULLET_STATS = "Config/DroneBullet/drone_bullet_stats";
    public const string PATH_CONFIG_DRONE_STATS = "Config/Drone/drone_stats";
    public const string PATH_CONFIG_AGE = "Config/Age/age_config";
    public const string PATH_CONFIG_SKIN_SHOP = "Config/ShopSkin/skin_shop";
    public const string PATH_CONFIG_DAMAGE_UPGRADE_CONFIG = "Config/StatsBonus/damage_upgrade_config";
    public const string PATH_CONFIG_FIRE_RATE_CONFIG = "Config/StatsBonus/fire_rate_upgrade_config";
    public const string PATH_CONFIG_PEOPLE_UPGRADE_CONFIG = "Config/StatsBonus/people_upgrade_config";
    public const string PATH_CONFIG_YEAR_UPGRADE_CONFIG = "Config/StatsBonus/year_upgrade_config";
    public const string PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG = "Config/StatsUpgradeCost/damage_upgrade_cost_config";
    public const string PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG = "Config/StatsUpgradeCost/firerate_upgrade_cost_config";
    public const string PATH_CONFIG_PEOPLE_UPGRADE_COST_CONFIG = "Config/StatsUpgradeCost/people_upgrade_cost_config";
    public const string PATH_CONFIG_YEAR_UPGRADE_COST_CONFIG = "Config/StatsUpgradeCost/year_upgrade_cost_config";

    // effects
    /// <summary>Hit flash on enemies, pillars and the boss.</summary>
    public const string PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE = "Effect/Enemy/HitByProjectile";
    public const int ID_EFFECT_ENEMY_HIT_BY_PROJECTILE = 0;

    /// <summary>The boss's blow.</summary>
    public const string PATH_EFFECT_ENEMY_BOSS_ATTACK = "Effect/Enemy/BossAttack";
    public const int ID_EFFECT_ENEMY_BOSS_ATTACK = 1;

    /// <summary>The crowd's years changed.</summary>
    public const string PATH_EFFECT_YEAR_UP = "Effect/Player/YearUp";
    public const int ID_EFFECT_YEAR_UP = 2;

    /// <summary>The crowd's head count changed.</summary>
    public const string PATH_EFFECT_PLAYER_PEOPLE_UP = "Effect/Player/PeopleUp";
    public const int ID_EFFECT_PLAYER_PEOPLE_UP = 5;

    // templates and materials; a trailing "/" or a bare stem takes a number as suffix
    /// <summary>Finish house models, suffix 0 to 3.</summary>
    public const string PATH_PREFAB_ROAD_FINISH_HOUSE = "Prefabs/FinalHouse/";
    public const string PATH_PREFAB_BULLET = "Prefabs/Bullet/";
    public const string PATH_PREFAB_DRONE_BULLET = "Prefabs/Drone/DroneBullet/";
    public const string PATH_PREFAB_DRONE_BULLET_PILLAR = "Prefabs/Drone/DroneBulletPillar/";

    /// <summary>Road of a level, suffix the level number.</summary>
    public const string PATH_PREFAB_LEVEL = "Levels/RoadLevel";

    /// <summary>One crowd unit.</summary>
    public const string PATH_PREFAB_PLAYER = "Player/Player";

    /// <summary>Sky materials, suffix 0 to 3.</summary>
    public const string PATH_SKYBOX = "Prefabs/Skybox/";

    /// <summary>Roadside scenery, suffix 1 to 3.</summary>
    public const string PATH_ENVIRONMENT = "Prefabs/Environment/";
    public const string PATH_PREFAB_DRONE = "Prefabs/Drone/Model/";
    public const string PATH_PREFAB_GUN = "Prefabs/Gun/";

    /// <summary>Boss models, suffix 0 to 5.</summary>
    public const string PATH_BOSS = "Prefabs/Boss/";

    // render layers of the shop's turning stands; only their preview cameras draw them
    public const string LAYER_DRONE_SHOP_UI = "DroneShopUI";
    public const string LAYER_GUN_SHOP_UI = "GunShopUI";
    public const string LAYER_SKIN_SHOP_UI = "SkinShopUI";

    /// <summary>The avatar the outfit cells' snapshots are taken of.</summary>
    public const string LAYER_SKIN_SHOP_AVATAR = "SkinShopAvatar";

    // currency kinds
    public const int DIAMOND = 0;
    public const int GOLD = 1;

    // which stat a bonus raises
    public const int STATS_TYPE_DAMAGE = 0;
    public const int STATS_TYPE_FIRE_RATE = 1;
}
