namespace Marchline.Game;

/// <summary>The outfits of one age stage: element 0 the standard outfit, element 1 the shop outfit.</summary>
public sealed class PlayerSkinCollection
{
    public const int STANDARD = 0;
    public const int SHOP = 1;

    public readonly List<OutfitEntityConfig> listOutfit = [];
}
