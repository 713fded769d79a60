using System.Globalization;

namespace Marchline.Game;

/// <summary>
/// Logs analytics events by name. Names ending in "_" are always logged with a decimal number appended
/// (a level, an age level, an item id). Callers use these fields, never literal texts.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    // levels (+ level number)
    public const string play_level = "play_level_";
    public const string play_boss_level = "play_boss_level_";
    public const string win_level = "win_level_";
    public const string lose_level = "lose_level_";
    public const string win_boss_level = "win_boss_level_";
    public const string lose_boss_level = "lose_boss_level_";

    // result screen
    public const string popup_result_claim_ads = "popup_result_claim_ads";
    public const string popup_result_continue = "popup_result_continue";

    // upgrades
    public const string upgrade_people_button_use_gold_buy = "upgrade_people_button_use_gold_buy";
    public const string upgrade_people_button_watch_rewarded_ads = "upgrade_people_button_watch_rewarded_ads";
    public const string upgrade_year_button_use_gold_buy = "upgrade_year_button_use_gold_buy";
    public const string upgrade_year_button_watch_rewarded_ads = "upgrade_year_button_watch_rewarded_ads";
    public const string upgrade_firerate_button_use_gold_buy = "upgrade_firerate_button_use_gold_buy";
    public const string upgrade_firerate_button_watch_rewarded_ads = "upgrade_firerate_button_watch_rewarded_ads";
    public const string upgrade_damage_button_use_gold_buy = "upgrade_damage_button_use_gold_buy";
    public const string upgrade_damage_button_watch_rewarded_ads = "upgrade_damage_button_watch_rewarded_ads";
    public const string upgrade_people_max = "upgrade_people_max";
    public const string upgrade_year_max = "upgrade_year_max";
    public const string upgrade_firerate_max = "upgrade_firerate_max";
    public const string upgrade_damage_max = "upgrade_damage_max";

    // main screen
    public const string settings_button_click = "settings_button_click";
    public const string spinwheel_button_click = "spinwheel_button_click";
    public const string shop_button_click = "shop_button_click";

    // shop (+ age level or item id)
    public const string shop_tab_ages_use_gold_buy_skin = "shop_tab_ages_use_gold_buy_skin_";
    public const string shop_tab_ages_watch_rewarded_ads_skin = "shop_tab_ages_watch_rewarded_ads_skin_";
    public const string shop_tab_drones_use_gold_buy_drone = "shop_tab_drones_use_gold_buy_drone_";
    public const string shop_tab_drones_watch_rewarded_ads_drone = "shop_tab_drones_watch_rewarded_ads_drone_";
    public const string shop_tab_drones_equip_drone = "shop_tab_drones_equip_drone_";
    public const string shop_tab_guns_use_gold_buy_gun = "shop_tab_guns_use_gold_buy_gun_";
    public const string shop_tab_guns_watch_rewarded_ads_gun = "shop_tab_guns_watch_rewarded_ads_gun_";
    public const string shop_tab_guns_equip_gun = "shop_tab_guns_equip_gun_";

    // rating popup and settings
    public const string CLICK_RATING_POPUP = "click_rating_popup";
    public const string settings_sound_onoff_button_click = "settings_sound_onoff_button_click";
    public const string SOUND_OFF = "sound_off";
    public const string MUSIC_OFF = "music_off";
    public const string settings_vibration_onoff_button_click = "settings_vibration_onoff_button_click";
    public const string VIBRATION_OFF = "Vibration_off";
    public const string settings_policy_button_click = "settings_policy_button_click";

    /// <summary>
    /// Logs one event named <paramref name="name"/>. Callable at any time, also before or without a working
    /// analytics client: every failure is dropped here and never reaches the caller.
    /// </summary>
    public static void Tracking(string name)
    {
        try
        {
            Platform.CloudServices.Analytics.LogEvent(name);
        }
        catch (Exception)
        {
            // Analytics must never disturb play.
        }
    }

    /// <summary>Logs <paramref name="name"/> with <paramref name="number"/> appended in decimal, no separator.</summary>
    public static void Tracking(string name, int number) => Tracking(Named(name, number));

    // the same few names come back every run (a level, an item): made once each
    private const int MAX_NAMED = 4096;

    private static string Named(string name, int number)
    {
        var named = GameContext.Current.Services.NumberedEvents;
        lock (named)
        {
            if (named.TryGetValue((name, number), out string? text))
            {
                return text;
            }
            text = name + number.ToString(CultureInfo.InvariantCulture);
            if (named.Count < MAX_NAMED)
            {
                named.Add((name, number), text);
            }
            return text;
        }
    }
}
