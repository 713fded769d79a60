using System.Text.Json.Serialization;

namespace Marchline.Game;

/// <summary>Interface languages.</summary>
public enum LanguageSupport
{
    text_en = 0,
}

/// <summary>
/// All lasting progress of the player, stored as the save file. Members are written in declaration order;
/// every member must be present when read back (a missing one means the file was damaged), unknown ones are
/// skipped. A new object holds the new-profile values, except the identifier, which <see cref="DataGameSave"/> sets.
/// </summary>
public sealed class DataGameModel
{
    [JsonRequired] public PlayerLevelStatsUpgradeSave playerLevelUpgradeSave = new(0, 0, 0, 0);
    [JsonRequired] public PlayerBaseStatsSave playerStatsBaseSave = new(0, 1, 1, 100, 0, -1, -1);
    [JsonRequired] public int musicVolume = 1;
    [JsonRequired] public int soundVolume = 1;
    [JsonRequired] public bool isAllowVibration = true;
    [JsonRequired] public LanguageSupport language = LanguageSupport.text_en;
    [JsonRequired] public DateLogin lastLogin = new();
    [JsonRequired] public int timeAFK;
    [JsonRequired] public bool IsPlaying = true;
    [JsonRequired] public bool isFirstPlay = true;
    [JsonRequired] public string? playFabLoginCustomID;
    [JsonRequired] public string? playFabToken;
}
