using System.Text.Json.Serialization;

namespace Marchline.Game;

/// <summary>The moment of the last save: local calendar date and whole local seconds since 0001-01-01.</summary>
public sealed class DateLogin
{
    [JsonRequired] public int dayLogin;
    [JsonRequired] public int monthLogin;
    [JsonRequired] public int yearLogin;
    [JsonRequired] public long Timeoff;
}
