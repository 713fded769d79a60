namespace Marchline.Game;

/// <summary>
/// Small flags and counters in the persistent key-value store (<see cref="Platform.KeyValueStore"/>).
/// Booleans are stored as the integers 1 and 0. Every change is written to the store's file at once, so a
/// counter survives a crash as well as a quit.
/// </summary>
public static class DataHelper
{
    // The keys in use, by the parts of the game that own them.
    public const string KEY_TIME_NOTIFICATION = "time_notification";
    public const string KEY_FIRST_TIME = "FirstTime";
    public const string KEY_NUMBER_LEVEL_SHOW_RATING = "ce_number_level_show_rating";
    public const string KEY_IS_RATED = "IsRated";
    public const string KEY_RATE_COUNT = "key_rate_count";
    public const string KEY_FIRST_RATE = "key_first_rate";
    public const string KEY_RATE_MAX = "key_rate_max";
    public const string KEY_RATE_MAX_PLUS = "key_rate_max_plus";
    public const string KEY_GOOGLE_COUNT_RATE = "google_count_rate";

    /// <summary>The installation's own analytics id (made once, never shown).</summary>
    public const string KEY_INSTALLATION_ID = "installation_id";

    public static int GetInt(string key, int defaultValue) => Platform.KeyValueStore.GetInt(key, defaultValue);

    public static void SetInt(string key, int value)
    {
        IKeyValueStore store = Platform.KeyValueStore;
        store.SetInt(key, value);
        store.Save();
    }

    public static float GetFloat(string key, float defaultValue) => Platform.KeyValueStore.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value)
    {
        IKeyValueStore store = Platform.KeyValueStore;
        store.SetFloat(key, value);
        store.Save();
    }

    public static string GetString(string key, string defaultValue) => Platform.KeyValueStore.GetString(key, defaultValue);

    public static void SetString(string key, string value)
    {
        IKeyValueStore store = Platform.KeyValueStore;
        store.SetString(key, value);
        store.Save();
    }

    /// <summary>Reads the stored integer: any value other than 0 is true.</summary>
    public static bool GetBool(string key, bool defaultValue) => Platform.KeyValueStore.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
