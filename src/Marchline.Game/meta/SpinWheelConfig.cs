using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One prize of the wheel.</summary>
public sealed class SpinWheelConfig
{
    /// <summary>The prize's picture (by name: "Icons/Prize/Gold" and so on).</summary>
    public Picture? iconGift;

    /// <summary>Gold coins, or upgrade levels for <see cref="SpinWheelGiftType.Damage"/> and <see cref="SpinWheelGiftType.FireRate"/>.</summary>
    public int amount;

    /// <summary>The angle of the prize's sector on the wheel, in degrees (0 under the pointer, counted the way the wheel turns).</summary>
    public int giftPosition;

    public SpinWheelGiftType type;

    /// <summary>The picture name of a prize kind's icon.</summary>
    public static string IconName(SpinWheelGiftType type) => type switch
    {
        SpinWheelGiftType.Damage => "Icons/Prize/Damage",
        SpinWheelGiftType.Gold => "Icons/Prize/Gold",
        SpinWheelGiftType.FireRate => "Icons/Prize/FireRate",
        _ => "Icons/Prize/" + type,
    };
}
