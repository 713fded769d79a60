namespace Marchline.Game;

/// <summary>One outfit card of the shop; one per age level. <see cref="level"/> is also the outfit's id in the save.</summary>
public sealed class SkinShopConfig
{
    /// <summary>Age level the outfit belongs to; key of the shop map.</summary>
    public int level;

    /// <summary>Which stat the outfit raises: 0 damage, 1 fire rate.</summary>
    public int typeStats;

    /// <summary>Amount added to that stat while the outfit is owned.</summary>
    public int statsBonusValue;

    /// <summary>Price in gold; 0 or less means free for a rewarded video.</summary>
    public int goldCost;
}
