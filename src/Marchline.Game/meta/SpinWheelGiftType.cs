namespace Marchline.Game;

/// <summary>What a prize of the wheel gives.</summary>
public enum SpinWheelGiftType
{
    Damage = 0,
    Gold = 1,
    FireRate = 2,
}
