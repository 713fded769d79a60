namespace Marchline.Game;

/// <summary>
/// Inline icons that screens put into their texts, and the stat words. An icon is a sprite reference into the
/// sprite sheet "Asset1" by index, written as the text renderer reads it.
/// </summary>
public static class TextConstants
{
    public const string SPRITE_ASSET = "Asset1";

    public const string COIN = "<sprite=\"Asset1\" index=0>";
    public const string DIAMOND = "<sprite=\"Asset1\" index=1>";
    public const string DIVIDE = "<sprite=\"Asset1\" index=2>";
    public const string ADS = "<sprite=\"Asset1\" index=3>";
    public const string SOLDIER = "<sprite=\"Asset1\" index=4>";
    public const string BAG = "<sprite=\"Asset1\" index=5>";
    public const string WHEEL = "<sprite=\"Asset1\" index=6>";
    public const string GEAR = "<sprite=\"Asset1\" index=7>";

    /// <summary>Diamond icon for kind 0, coin icon for kind 1, empty text for any other kind.</summary>
    public static string GetCurrencyIcon(int type) => type switch
    {
        GameConstants.DIAMOND => DIAMOND,
        GameConstants.GOLD => COIN,
        _ => "",
    };

    /// <summary>The operator a gate shows before its number; division is an icon, not a character.</summary>
    public static string GetMathIcon(GateValueType type) => type switch
    {
        GateValueType.Addition => "+",
        GateValueType.Subtraction => "-",
        GateValueType.Multiplication => "x",
        GateValueType.Division => DIVIDE,
        _ => "",
    };

    public static string GetStatsText(int type) => type switch
    {
        GameConstants.STATS_TYPE_DAMAGE => "Damage",
        GameConstants.STATS_TYPE_FIRE_RATE => "Fire Rate",
        _ => "",
    };
}
