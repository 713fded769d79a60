namespace Marchline.Game;

/// <summary>
/// The persistent store of small flags and counters. Each key holds one value of one kind; reading it as
/// another kind gives the default. Changes are kept in memory until <see cref="Save"/>.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes the store to its file; returns false (after logging) when the write failed.</summary>
    bool Save();

    /// <summary>Waits for writes a store makes off the frame loop; false when the last one failed.</summary>
    bool Flush() => true;
}
