using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One outfit of a unit: the parts shown while it is worn and the animation set that goes with it.</summary>
public sealed class OutfitEntityConfig
{
    public readonly List<Node> listOutfit = [];

    public AnimatorController? animator;
}
