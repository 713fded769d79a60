namespace Marchline.Game;

/// <summary>One gun of the shop. Its <see cref="id"/> equals its position in <see cref="GunData.listGunData"/>.</summary>
public sealed class GunConfig
{
    public int id;

    /// <summary>Card title.</summary>
    public string gunName = "";

    /// <summary>Path of the card picture, loaded through <see cref="AssetManager.LoadSprite"/>.</summary>
    public string gunSprite = "";

    public int goldCost;

    /// <summary>0 damage, 1 fire rate.</summary>
    public int typeStats;

    public int statsBonusValue;
}
