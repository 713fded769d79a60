using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One part of an avatar's outfit and the age level it belongs to.</summary>
public sealed class SkinShopOutfit
{
    public int level;

    /// <summary>The part shown while the avatar wears that level's outfit.</summary>
    public Node outfit = null!;
}
